/*
 * Plays a level and then an empty scene for a set number of frames and adds up the bytes the
 * stepping thread allocates in each frame after warm-up. Run calls Measure once per scene, prints
 * both results and turns the level's total into the exit code: 0 for none, 1 for some, 2 when a
 * window is asked for without a display. Measure builds and disposes its own runtime, so the two
 * scenes share no engine state. The static Recording flag links it to the optional AllocationTypes
 * listener, which must exist before the level is measured.
 */
using System.Globalization;
using Delvrun.Content.Levels;
using Engine;
using Engine.Raylib;

namespace Delvrun.Bench;

/// <summary>
/// Bytes allocated by each steady frame of Level 3 played by the autoplay (HUD, particles, footprints, steering), read
/// from the runtime's allocation counter around every frame, with the collections of each generation over the run.
/// Beside it, the same figures for an empty scene (the engine's own floor). The goal is 0 B a frame: the run fails
/// (exit code 1) above it.
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames alloc [frames]` (headless), or
/// `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Delvrun.Bench -- frames alloc-window [frames]`.
/// </summary>
public static class AllocationRun
{
    /// <summary>
    /// Frames stepped before counting starts, in both modes, so that loading and first-use costs
    /// stay out of the figures.
    /// </summary>
    private const int Warmup = 600;

    public static void RegisterFrameRun()
    {
        FrameRuns.Runs["alloc"] = args => Run(args, window: false);
        FrameRuns.Runs["alloc-window"] = args => Run(args, window: true);
    }

    private static int Run(string[] args, bool window)
    {
        // The count has to come first when other arguments follow, as in `5000 types`, because
        // args[0] is parsed as a number.
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        if (window && !Display.Available())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return 2;
        }
        using var types = args.Contains("types") ? new AllocationTypes() : null;
        var level = Measure("Level 3", frames, window);
        // Printed before the empty scene runs; that run leaves Recording off, so the table covers
        // the level alone.
        types?.Print();
        // Capped, since a mean per frame can be compared across different lengths: the default
        // gives 10,000 level frames against 3,000 empty ones.
        var empty = Measure(null, Math.Min(frames, 3000), window);
        Console.WriteLine($"steady frames {(window ? "in a window" : "headless")}, after {Warmup} to warm up:");
        Print("Level 3, autoplay", level);
        Print("empty scene (baseline)", empty);
        // Tests the exact total and not the rounded mean, so 2,400 B over 10,000 frames prints as
        // 0 B a frame and still fails.
        if (level.Bytes > 0)
        {
            Console.WriteLine($"FAIL: {level.Bytes / (double)level.Frames:F0} B a frame allocated, the goal is 0");
            return 1;
        }
        return 0;
    }

    private static void Print(string name, Result r) =>
        Console.WriteLine($"  {name,-24} {r.Bytes / (double)r.Frames,8:F0} B a frame ({r.Bytes / 1024.0 / 1024.0:F1} MiB over {r.Frames} frames), "
            + $"{r.Allocating} frames allocated, collections gen0 {r.Gen0} gen1 {r.Gen1} gen2 {r.Gen2}");

    private sealed record Result(int Frames, long Bytes, int Allocating, int Gen0, int Gen1, int Gen2);

    private static Result Measure(string? scene, int frames, bool window)
    {
        var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 3);
        runtime.Application.ContentPath = ContentFolder();
        runtime.Application.TargetFrameRate = 0;
        if (scene != null)
        {
            LevelScenes.RegisterAll(runtime);
            GameScenes.Register(runtime, new GameOptions { Autoplay = true });
            runtime.Scenes.LoadImmediately(scene);
        }
        else
        {
            runtime.Scenes.Register("empty", 0, s => s.CreateObject("Camera").AddComponent<Camera>());
            runtime.Scenes.LoadImmediately("empty");
        }
        long bytes = 0;
        var allocating = 0;
        var measured = 0;
        int g0 = 0, g1 = 0, g2 = 0;
        long before = 0;
        // Collects first and reads the counters afterwards, so neither garbage from loading nor
        // this forced collection counts towards the run.
        void Start()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            g0 = GC.CollectionCount(0);
            g1 = GC.CollectionCount(1);
            g2 = GC.CollectionCount(2);
            AllocationTypes.Recording = scene != null;
        }
        // Relies on the caller having set before at the start of the same frame; the later reading
        // is passed in, so nothing done here is part of it.
        void Sample(long after)
        {
            var d = after - before;
            bytes += d;
            if (d > 0) allocating++;
            measured++;
        }
        using (runtime)
        {
            if (!window)
            {
                for (var i = 0; i < Warmup; i++) runtime.Step(1f / 60f);
                Start();
                for (var i = 0; i < frames; i++)
                {
                    // This counter covers the current thread only, and the two readings enclose
                    // just the step.
                    before = GC.GetAllocatedBytesForCurrentThread();
                    runtime.Step(1f / 60f);
                    Sample(GC.GetAllocatedBytesForCurrentThread());
                }
            }
            else
            {
                var host = new WindowHost();
                // A windowed frame runs from one callback to the next, so drawing is included. The
                // reading is taken on entry and renewed on exit, which keeps this handler and the
                // collection in Start out of the sum. Frame 600 only sets the starting point;
                // sampling begins with 601.
                host.FrameEnded += frame =>
                {
                    var now = GC.GetAllocatedBytesForCurrentThread();
                    if (frame == Warmup) Start();
                    else if (frame > Warmup) Sample(now);
                    before = GC.GetAllocatedBytesForCurrentThread();
                };
                host.Run(runtime, new HostOptions { Width = 1280, Height = 720, Frames = Warmup + frames + 1, Title = "Delvrun allocations" });
            }
        }
        AllocationTypes.Recording = false;
        // Passes on the number of samples taken rather than the number requested, so the means
        // stay right if the window run delivers a different count.
        return new Result(measured, bytes, allocating, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
    }

    /// <summary>The runtime's sampled allocation events (one about every 100 KB) of the level's steady frames, counted by type: where the bytes go.</summary>
    private sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Locked on each use, because events can arrive on a thread other than the one that
        /// prints.
        /// </summary>
        private readonly Dictionary<string, int> counts = [];

        /// <summary>Counted only while steady frames are measured, never during loads.</summary>
        public static volatile bool Recording;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            // The name must match exactly, version suffix included; an event under another name is
            // dropped.
            if (!Recording || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
            // Finds the field by name rather than position; a missing field or a null value is
            // counted under "?".
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
        }

        public void Print()
        {
            lock (counts)
                foreach (var (name, n) in counts.OrderByDescending(c => c.Value).Take(25)) Console.WriteLine($"    {n,5} x 100 KB  {name}");
        }
    }

    private static string ContentFolder()
    {
        // Climbs from the program's folder to the drive root and takes the nearest content folder
        // that has levels in it, so the working directory doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "levels"))) return content;
        }
        throw new DirectoryNotFoundException("content/levels not found above " + AppContext.BaseDirectory);
    }
}
