using System.Globalization;
using Delvrun.Content.Levels;
using Engine;
using Engine.Raylib;

namespace Delvrun.Bench;

/// <summary>
/// Bytes allocated by each steady frame of Level 3 played by the autoplay (HUD, particles, footprints, steering), read
/// from the runtime's allocation counter around every frame, with the collections of each generation in those frames.
/// The autoplay wins levels as it goes: the frames from <see cref="LoadLead"/> before each scene load begins to a
/// warm-up after it has finished are counted apart. Beside it, the same figures for an empty scene (the engine's own floor). The goal is
/// 0 B a steady frame and no gen1 or gen2 collection in one: the run fails (exit code 1) otherwise. 36,000 frames
/// are ten minutes of play at 60 fps; `types` lists the allocating types of the steady frames.
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames alloc [frames] [types]` (headless), or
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
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 10_000;
        if (window && !Display.Available())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return 2;
        }
        using var types = args.Contains("types") ? new AllocationTypes() : null;
        var level = Measure("Level 3", frames, window, types);
        var empty = Measure(null, Math.Min(frames, 3000), window, null);
        Console.WriteLine($"steady frames {(window ? "in a window" : "headless")}, after {Warmup} to warm up"
            + $" (and {LoadLead} before to {Warmup} after each scene load, counted apart):");
        Print("Level 3, autoplay", level.Steady);
        if (level.Loads > 0) Print($"around {level.Loads} scene loads", level.Loading);
        Console.WriteLine($"  {"whole run, all threads",-24} {level.AllThreads / (double)(level.Steady.Frames + level.Loading.Frames),8:F0} B a frame"
            + $" (GC.GetTotalAllocatedBytes, loads included)");
        Print("empty scene (baseline)", empty.Steady);
        var failed = false;
        if (level.Steady.Bytes > 0)
        {
            Console.WriteLine($"FAIL: {level.Steady.Bytes / (double)level.Steady.Frames:F1} B a steady frame allocated"
                + $" ({level.Steady.Allocating} of {level.Steady.Frames} frames), the goal is 0");
            failed = true;
        }
        if (level.Steady.Gen1 + level.Steady.Gen2 > 0)
        {
            Console.WriteLine($"FAIL: {level.Steady.Gen1} gen1 and {level.Steady.Gen2} gen2 collections in steady frames, the goal is none");
            failed = true;
        }
        return failed ? 1 : 0;
    }

    /// <summary>Frames this far before a scene load begins are the load's (the win card); so are the frames it is built over.</summary>
    private const int LoadLead = 240;

    private static void Print(string name, Figures r) =>
        Console.WriteLine($"  {name,-24} {(r.Frames == 0 ? 0 : r.Bytes / (double)r.Frames),8:F1} B a frame ({r.Bytes / 1024.0 / 1024.0:F2} MiB over {r.Frames} frames), "
            + $"{r.Allocating} frames allocated, collections gen0 {r.Gen0} gen1 {r.Gen1} gen2 {r.Gen2}");

    private sealed record Figures(int Frames, long Bytes, int Allocating, int Gen0, int Gen1, int Gen2);

    private sealed record Result(Figures Steady, Figures Loading, int Loads, long AllThreads);

    private static Result Measure(string? scene, int frames, bool window, AllocationTypes? types)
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
        // one slot a measured frame, filled without allocating: bytes and the collection counts after it
        var bytes = new long[frames];
        // when each measured frame ended (UTC ticks), to tell the sampled allocations of steady frames from the loads'
        var ends = new long[frames];
        var gens = new int[3, frames + 1];
        var loads = new List<int>(64);
        var measured = -1;
        long before = 0;
        long allBefore = 0;
        // where each load began: one spread over frames (a window builds behind its veil) is counted from its start
        var starts = new List<int>(64);
        runtime.Scenes.LoadStarted += _ =>
        {
            if (measured >= 0) starts.Add(measured);
        };
        runtime.Scenes.SceneLoaded += _ =>
        {
            if (measured >= 0) loads.Add(measured);
        };
        void Start()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            measured = 0;
            for (var g = 0; g < 3; g++) gens[g, 0] = GC.CollectionCount(g);
            AllocationTypes.Recording = scene != null;
            allBefore = GC.GetTotalAllocatedBytes(precise: true);
        }
        void Sample(long after)
        {
            bytes[measured] = after - before;
            ends[measured] = DateTime.UtcNow.Ticks;
            measured++;
            for (var g = 0; g < 3; g++) gens[g, measured] = GC.CollectionCount(g);
        }
        using (runtime)
        {
            if (!window)
            {
                for (var i = 0; i < Warmup; i++) runtime.Step(1f / 60f);
                Start();
                for (var i = 0; i < frames; i++)
                {
                    before = GC.GetAllocatedBytesForCurrentThread();
                    runtime.Step(1f / 60f);
                    Sample(GC.GetAllocatedBytesForCurrentThread());
                }
            }
            else
            {
                var host = new WindowHost();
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
        var allThreads = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
        var loading = new bool[measured];
        foreach (var at in loads)
        {
            var from = at;
            foreach (var start in starts)
                if (start <= at) from = start;
            for (var f = Math.Max(0, from - LoadLead); f < Math.Min(measured, at + Warmup); f++) loading[f] = true;
        }
        Figures Sum(bool ofLoads)
        {
            int count = 0, allocating = 0, g0 = 0, g1 = 0, g2 = 0;
            long sum = 0;
            for (var f = 0; f < measured; f++)
            {
                if (loading[f] != ofLoads) continue;
                count++;
                sum += bytes[f];
                if (bytes[f] > 0) allocating++;
                g0 += gens[0, f + 1] - gens[0, f];
                g1 += gens[1, f + 1] - gens[1, f];
                g2 += gens[2, f + 1] - gens[2, f];
            }
            // a gen2 collection counts in gen1 and gen0 too, a gen1 in gen0: give each its own generation only
            return new Figures(count, sum, allocating, g0 - g1, g1 - g2, g2);
        }
        types?.Print(ends.AsSpan(0, measured), loading);
        return new Result(Sum(false), Sum(true), loads.Count, allThreads);
    }

    /// <summary>
    /// The runtime's sampled allocation events (one about every 100 KB) of the main thread, counted by type for the
    /// level's steady frames only: each event goes to the frame that ended next after it, and those of the frames
    /// around a load are left out.
    /// </summary>
    private sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
    {
        private readonly List<(long Ticks, string Name)> events = [];

        /// <summary>Counted only while the level's frames are measured.</summary>
        public static volatile bool Recording;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!Recording || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (events) events.Add((e.TimeStamp.ToUniversalTime().Ticks, name));
        }

        public void Print(ReadOnlySpan<long> frameEnds, bool[] loading)
        {
            Thread.Sleep(1500); // the events reach the listener a little after they happen
            var counts = new Dictionary<string, int>();
            var left = 0;
            lock (events)
                foreach (var (ticks, name) in events)
                {
                    var f = frameEnds.BinarySearch(ticks);
                    if (f < 0) f = ~f;
                    if (f >= frameEnds.Length || loading[f])
                    {
                        left++;
                        continue;
                    }
                    counts[name] = counts.GetValueOrDefault(name) + 1;
                }
            Console.WriteLine($"  sampled allocations of steady frames by type ({left} samples of loads and after the run left out):");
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
