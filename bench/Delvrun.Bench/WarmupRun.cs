using System.Diagnostics;
using Delvrun;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// The code warm-up of a fresh process on its own, as the splash runs it (the game's, the libraries', the engine's and
/// the physics' assemblies), in one go: the methods prepared, the time, the bytes allocated, the collections, and the
/// heap it leaves held (the runtime's reflection caches); first the engine's frame loop compiled at start (without the
/// splash's own types the game adds to it).
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames warmup`.
/// </summary>
public static class WarmupRun
{
    public static void RegisterFrameRun()
    {
        FrameRuns.Runs["warmup"] = Run;
        FrameRuns.Runs["warmup-slowest"] = Slowest;
    }

    private static int Run(string[] args)
    {
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 5);
        // what the process's start compiles at once, before its first frame (GameScenes.Register's first call)
        var start = Stopwatch.StartNew();
        var startJit = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        CodeWarmup.PrepareFrameLoop();
        Console.WriteLine($"frame loop at start: {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - startJit} methods compiled in {start.Elapsed.TotalMilliseconds:F0} ms");
        var before = GC.GetTotalMemory(true);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var clock = Stopwatch.StartNew();
        var warmup = CodeWarmupRunner.WarmupOf(runtime);
        var slices = 0;
        var longest = 0.0;
        while (true)
        {
            var slice = Stopwatch.StartNew();
            var done = warmup.Step(() => clock.Elapsed.TotalSeconds, 0.002);
            longest = Math.Max(longest, slice.Elapsed.TotalMilliseconds);
            slices++;
            if (done) break;
        }
        var ms = clock.Elapsed.TotalMilliseconds;
        var jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var collections = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}";
        var held = GC.GetTotalMemory(true) - before;
        Console.WriteLine($"warm-up: {warmup.Prepared} methods prepared ({warmup.Failed} skipped) in {ms:F0} ms ({jitMs:F0} ms compiling), "
            + $"{slices} slices of 2 ms (longest {longest:F1} ms), {bytes / 1024.0 / 1024.0:F1} MiB allocated, gc {collections}, {held / 1024.0 / 1024.0:F1} MiB held after");
        return 0;
    }

    /// <summary>The warm-up one method a step, the slowest listed: `frames warmup-slowest [count]`.</summary>
    public static int Slowest(string[] args)
    {
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 5);
        var warmup = CodeWarmupRunner.WarmupOf(runtime);
        var times = new List<(double Ms, string Name)>();
        var clock = new Stopwatch();
        while (true)
        {
            clock.Restart();
            var done = warmup.Step(1);
            times.Add((clock.Elapsed.TotalMilliseconds, $"{warmup.Last?.DeclaringType}::{warmup.Last?.Name}"));
            if (done) break;
        }
        foreach (var (ms, name) in times.OrderByDescending(t => t.Ms).Take(args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 25))
            Console.WriteLine($"  {ms:F2} ms  {name}");
        return 0;
    }
}
