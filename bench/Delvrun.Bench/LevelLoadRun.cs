using System.Diagnostics;
using System.Globalization;
using Delvrun.Content.Levels;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// Level loads as the game makes them (a scene load asked for in a frame, then frames until the level is ready and
/// has run its first frame), headless, each frame timed: Level 3 first (the first load of a process), then the big
/// level of <see cref="BigLevelRun"/>, then both again. Per load: the frames it took, the longest, the sum of their
/// times (the build work), the bytes allocated, the collections, the objects built per dirt cube, the GC heap and the
/// working set. The loads schedule the collector as the game's executable has them ("nocollect": not); "detail" lists
/// every frame, "probe" times a gen0, a gen1 and a full collection after each load, "litter" plays 600 frames that
/// make 64 KB of garbage each after each load (the collections met and the longest frame).
/// DELVRUN_JIT_TRACE=1 lists the methods compiled during each load (and at which tier), after the run.
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames level-load [rounds] [nocollect] [detail] [probe] [litter]`.
/// </summary>
public static class LevelLoadRun
{
    public static void RegisterFrameRun() => FrameRuns.Runs["level-load"] = Run;

    private static int Run(string[] args)
    {
        var rounds = args.Length > 0 && char.IsDigit(args[0][0]) ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2;
        // DELVRUN_JIT_TRACE=1 lists the methods compiled during each load, after the run
        using var trace = Environment.GetEnvironmentVariable("DELVRUN_JIT_TRACE") == "1" ? new JitTrace() : null;
        var traced = new List<(int, DateTime, DateTime, string)>();
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 5);
        runtime.Application.ContentPath = ContentFolder();
        runtime.Application.TargetFrameRate = 0;
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions());
        runtime.Scenes.Register("empty", -1, s => s.CreateObject("Camera").AddComponent<Camera>());
        var clock = Stopwatch.StartNew();
        runtime.Time.Clock = () => clock.Elapsed.TotalSeconds;
        // as the game's executable has it; "nocollect" leaves the collector to itself
        runtime.Scenes.CollectAroundLoads = !args.Contains("nocollect");
        runtime.Scenes.LoadImmediately("empty");
        runtime.Step(1f / 60f);
        for (var round = 0; round < rounds; round++)
            foreach (var level in new[] { "Level 3", BigLevelRun.LevelName })
            {
                var from = DateTime.UtcNow;
                Load(runtime, level, round == 0 && level == "Level 3" ? "first load of the process" : null, args.Contains("detail"));
                traced.Add((round, from, DateTime.UtcNow, $"round {round} {level}"));
                if (args.Contains("probe")) Probe(runtime);
                if (args.Contains("litter")) Litter(runtime);
            }
        trace?.Print(traced);
        return 0;
    }

    private static object? kept;

    /// <summary>Play that makes garbage (64 KB a frame, 600 frames): the collections it meets and the longest frame.</summary>
    private static void Litter(EngineRuntime runtime)
    {
        var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var paused = GC.GetTotalPauseDuration();
        double max = 0;
        var clock = new Stopwatch();
        for (var i = 0; i < 600; i++)
        {
            clock.Restart();
            for (var k = 0; k < 64; k++) kept = new byte[1000];
            runtime.Step(1f / 60f);
            max = Math.Max(max, clock.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"    littering play: gc {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2} pausing {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1} ms, longest frame {max:F1} ms");
    }

    /// <summary>A collection in play after the load, timed: what a frame that met one would pay.</summary>
    private static void Probe(EngineRuntime runtime)
    {
        for (var i = 0; i < 10; i++) runtime.Step(1f / 60f);
        var clock = Stopwatch.StartNew();
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        var gen0 = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        var gen1 = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var gen2 = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"    in play: a gen0 collection {gen0:F1} ms, then a gen1 {gen1:F1} ms, a full one {gen2:F1} ms leaving {GC.GetGCMemoryInfo().HeapSizeBytes / 1024.0 / 1024.0:F0} MiB");
    }

    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    /// <summary>
    /// A content folder with the game's data, the shipped levels and the big level: one per checkout (its name holds
    /// a hash of the data folder's path), so benches run from two checkouts at once do not share it.
    /// </summary>
    public static string ContentFolder()
    {
        var data = BigLevelRun.FindData();
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(data));
        var folder = Path.Combine(Path.GetTempPath(), "delvrun-level-load-" + Convert.ToHexString(hash, 0, 6));
        var levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(levels);
        var link = Path.Combine(folder, "data");
        // a link left pointing at another folder (or at nothing) is made again
        if (new DirectoryInfo(link) is { LinkTarget: { } target } old && (target != data || !old.Exists)) old.Delete();
        if (!Directory.Exists(link)) Directory.CreateSymbolicLink(link, data);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Path.GetDirectoryName(data)!, "levels"), "*.level"))
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)), overwrite: true);
        File.WriteAllText(Path.Combine(levels, BigLevelRun.LevelName + ".level"), BigLevelRun.LevelText());
        return folder;
    }

    private static void Load(EngineRuntime runtime, string level, string? note, bool detail = false)
    {
        var times = new List<double>();
        var clock = new Stopwatch();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var paused = GC.GetTotalPauseDuration();
        SceneLoadOperation? op = null;
        clock.Restart();
        runtime.BeginFrame(1f / 60f);
        op = runtime.Scenes.LoadSceneAsync(level);
        runtime.EndFrame();
        times.Add(clock.Elapsed.TotalMilliseconds);
        if (detail) Console.WriteLine($"    {times[^1]:F2} ms, the frame asking for the load (the old scene's teardown included)");
        while (op is { IsDone: false } && times.Count < 10_000)
        {
            clock.Restart();
            runtime.Step(1f / 60f);
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (detail) Console.WriteLine($"    {times[^1]:F2} ms, progress {op.Progress:F3}, gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
        }
        // the level's first frame of play: its Updates (and, in a synchronous load, its Starts)
        clock.Restart();
        runtime.Step(1f / 60f);
        times.Add(clock.Elapsed.TotalMilliseconds);
        if (detail) Console.WriteLine($"    {times[^1]:F2} ms, the level's first frame of play");
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var collections = $"gc {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2} pausing {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1} ms";
        var cubes = runtime.Scenes.FindObjectsOfType<Voxel>(includeInactive: true).Length;
        var objects = runtime.Scenes.Active.AllObjects().Count();
        var built = runtime.Scenes.FindObjectOfType<BuiltLevel>()?.Context;
        var dirt = built?.Tiles.SelectMany(t => t.Chunks.Values).Sum(c => Count(c.Transform)) ?? 0;
        var sorted = times.Order().ToArray();
        Console.Write($"  dirt: {dirt} objects for {cubes} cubes ({(double)dirt / Math.Max(1, cubes):F2} per cube, chunks and rows included); ");
        Console.WriteLine($"{level}{(note != null ? $" ({note})" : "")}: {times.Count} frames, max {sorted[^1]:F1} ms, sum {times.Sum():F1} ms, "
            + $"p50 {sorted[sorted.Length / 2]:F2} ms, {bytes / 1024.0 / 1024.0:F1} MiB allocated, {collections}; {cubes} cubes, {objects} objects in the scene ({(double)objects / Math.Max(1, cubes):F2} per cube); "
            + $"GC heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1024.0 / 1024.0:F0} MiB after the last collection, working set {Environment.WorkingSet / 1024.0 / 1024.0:F0} MiB");
    }
}

public static class LevelLoadSplit
{
    public static void RegisterFrameRun() => FrameRuns.Runs["load-split"] = Run;

    private static int Run(string[] args)
    {
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 5);
        runtime.Application.ContentPath = LevelLoadRun.ContentFolder();
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions());
        var path = Path.Combine(runtime.Application.ContentPath, "levels", (args.Length > 0 ? args[0] : "Big Dig") + ".level");
        for (var i = 0; i < (args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4); i++)
        {
            double parse = 0, build = 0;
            runtime.Scenes.Register("split", -1, scene =>
            {
                var c = Stopwatch.StartNew();
                var level = LevelFileParser.ParseFile(path, LevelBuildHooks.Of(scene.Runtime).Pieces);
                parse = c.Elapsed.TotalMilliseconds;
                c.Restart();
                LevelBuilder.Build(scene, level, LevelAssets.FromContent(scene.Runtime));
                build = c.Elapsed.TotalMilliseconds;
            });
            var clock = Stopwatch.StartNew();
            runtime.Scenes.LoadImmediately("split");
            var total = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            runtime.Step(1f / 60f);
            var first = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            runtime.Step(1f / 60f);
            var second = clock.Elapsed.TotalMilliseconds;
            Console.WriteLine($"parse {parse:F1} build {build:F1} teardown+wake {total - parse - build:F1} first step {first:F1} second {second:F1}");
        }
        return 0;
    }
}

/// <summary>
/// The shipped game played by the autoplay from the splash on, headless, as `--headless --autoplay` runs it: every
/// frame over a limit is listed with the scene, whether it was loading and what the autoplay was doing.
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames autoplay-spikes [frames] [limit ms]`.
/// </summary>
public static class AutoplaySpikesRun
{
    public static void RegisterFrameRun() => FrameRuns.Runs["autoplay-spikes"] = Run;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void MarkedFrame(EngineRuntime runtime)
    {
        runtime.Step(1f / 60f);
        // not a tail call, so the frame stays on the stack once this method is recompiled optimised
        GC.KeepAlive(runtime);
    }

    private static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30_000;
        var limit = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        // frames to run through a method of their own, so a profile can single them out
        var marked = args.Skip(2).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToHashSet();
        // DELVRUN_JIT_TRACE=1 lists the methods compiled in each slow frame, after the run
        using var trace = Environment.GetEnvironmentVariable("DELVRUN_JIT_TRACE") == "1" ? new JitTrace() : null;
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 5);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(runtime.Application.ContentPath)) runtime.Application.ContentPath = Path.Combine(Path.GetDirectoryName(BigLevelRun.FindData())!);
        var since = Stopwatch.StartNew();
        runtime.Time.Clock = () => since.Elapsed.TotalSeconds;
        // as the game's executable has it
        runtime.Scenes.CollectAroundLoads = true;
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions { Autoplay = true });
        runtime.Scenes.LoadImmediately(GameScenes.SplashScene);
        var clock = new Stopwatch();
        var loading = new List<double>();
        var playing = new List<double>();
        var traced = new List<(int, DateTime, DateTime, string)>();
        var warmedBy = -1;
        for (var i = 0; i < frames; i++)
        {
            var wasLoading = runtime.Scenes.Loading != null;
            var scene = runtime.Scenes.Active.Name;
            var jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var from = DateTime.UtcNow;
            clock.Restart();
            if (marked.Contains(i)) MarkedFrame(runtime);
            else runtime.Step(1f / 60f);
            var ms = clock.Elapsed.TotalMilliseconds;
            jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted;
            var jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds;
            var load = wasLoading || runtime.Scenes.Loading != null;
            (load ? loading : playing).Add(ms);
            if (warmedBy < 0 && CodeWarmup.Of(runtime).Done) warmedBy = i;
            if (ms > limit)
                Console.WriteLine($"  frame {i}: {ms:F1} ms in {scene}{(load ? " (loading)" : "")}, autoplay {runtime.Scenes.FindObjectOfType<Autoplay>()?.Doing} (plans {runtime.Scenes.FindObjectOfType<Autoplay>()?.Plans}, tiles {RunReport.Of(runtime).Fields["tilesBought"]()}, dug {RunReport.Of(runtime).Fields["cubesDug"]()}), gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, jit {jitted} methods {jitMs:F1} ms");
            if (ms > limit && trace != null) traced.Add((i, from, DateTime.UtcNow, $"frame {i} {ms:F1} {scene} {runtime.Scenes.FindObjectOfType<Autoplay>()?.Doing}"));
        }
        trace?.Print(traced);
        Console.WriteLine($"warm-up: done {CodeWarmup.Of(runtime).Done} by frame {warmedBy}, {CodeWarmup.Of(runtime).Prepared} prepared, {CodeWarmup.Of(runtime).Failed} failed");
        Console.WriteLine($"level {RunReport.Of(runtime).Fields["level"]()}: loading frames max {(loading.Count > 0 ? loading.Max() : 0):F1} ms ({loading.Count}), play frames max {playing.Max():F1} ms ({playing.Count})");
        return 0;
    }
}

/// <summary>
/// The big level's builder steps one by one, each timed: the steps over a limit, with the fraction they reach.
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames load-steps [rounds] [limit ms]`.
/// </summary>
public static class LoadStepsRun
{
    public static void RegisterFrameRun() => FrameRuns.Runs["load-steps"] = Run;

    private static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var limit = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 5);
        runtime.Application.ContentPath = LevelLoadRun.ContentFolder();
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions());
        var path = Path.Combine(runtime.Application.ContentPath, "levels", BigLevelRun.LevelName + ".level");
        var extras = LevelBuildHooks.Of(runtime).Extras;
        var extraTimes = new Dictionary<string, double>();
        for (var i = 0; i < extras.Count; i++)
        {
            var extra = extras[i];
            var name = extra.Method.DeclaringType?.Name + "." + extra.Method.Name;
            extras[i] = context =>
            {
                var c = Stopwatch.StartNew();
                extra(context);
                extraTimes[name] = c.Elapsed.TotalMilliseconds;
            };
        }
        for (var r = 0; r < rounds; r++)
        {
            var slow = new List<string>();
            double total = 0;
            runtime.Scenes.Register("timed", -1, s => Timed(LevelScenes.BuildFromFileInSteps(s, path), slow, limit, t => total += t));
            var clock = Stopwatch.StartNew();
            runtime.Scenes.LoadImmediately("timed");
            var all = clock.Elapsed.TotalMilliseconds;
            Console.WriteLine($"round {r}: steps {total:F1} ms, load in one go {all:F1} ms (waking included); slow steps: {string.Join(", ", slow)}");
            Console.WriteLine("  extras: " + string.Join(", ", extraTimes.Where(e => e.Value > 0.5).Select(e => $"{e.Key} {e.Value:F1} ms")));
        }
        return 0;
    }

    private static IEnumerable<float> Timed(IEnumerable<float> steps, List<string> slow, double limit, Action<double> add)
    {
        var clock = new Stopwatch();
        using var e = steps.GetEnumerator();
        while (true)
        {
            clock.Restart();
            var more = e.MoveNext();
            var ms = clock.Elapsed.TotalMilliseconds;
            add(ms);
            if (!more) yield break;
            if (ms > limit) slow.Add($"{ms:F1} ms at {e.Current:F3}");
            yield return e.Current;
        }
    }
}
