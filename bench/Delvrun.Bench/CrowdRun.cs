using System.Diagnostics;
using System.Numerics;
using Delvrun.Extras;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// `frames crowd [members]`: the crowd scene headless with a team of (default) 200 members following a leader that
/// walks a loop round the pillars: medians and percentiles of a whole frame's update (60 fps frames, every fixed step
/// inside), after a warm-up. Then one path across a 64x64 grid with a maze of walls: median of many searches.
/// </summary>
public static class CrowdRun
{
    public static void RegisterFrameRun() => FrameRuns.Runs["crowd"] = Run;

    private static int Run(string[] args)
    {
        var members = args.Length > 0 && int.TryParse(args[0], out var m) ? m : 200;
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 7);
        var steer = new ScriptedInput();
        runtime.Input.Source = steer;
        runtime.Scenes.Register("crowd", 0, scene => CrowdScene.Build(scene, members));
        runtime.Scenes.LoadImmediately("crowd");
        var keys = new[] { Key.W, Key.D, Key.S, Key.A };
        var frame = 0;
        void Frame()
        {
            // the leader walks a square, two seconds a side
            var side = frame / 120 % 4;
            steer.ReleaseAll();
            steer.Press(keys[side]);
            runtime.Step(1f / 60f);
            frame++;
        }
        for (var i = 0; i < 600; i++) Frame();
        var samples = new double[1800];
        var sw = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcs = GC.CollectionCount(0);
        var slowWithGc = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var g0 = GC.CollectionCount(0);
            var t0 = sw.ElapsedTicks;
            Frame();
            samples[i] = (sw.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency;
            if (samples[i] > 2 && GC.CollectionCount(0) != g0) slowWithGc++;
        }
        gcs = GC.CollectionCount(0) - gcs;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var team = runtime.Scenes.FindObjectOfType<Corvane.Character.Crowd.Team>()!;
        Array.Sort(samples);
        Console.WriteLine($"crowd of {members} ({team.CharactersGroupCount} in the team at the end): frame update p50 {P(samples, 0.5):0.000} ms, p90 {P(samples, 0.9):0.000}, p99 {P(samples, 0.99):0.000}, max {samples[^1]:0.000}; {allocated / samples.Length} B a frame; {gcs} gen0 collections, {slowWithGc} of the frames over 2 ms had one");

        var grid = new NavigationGrid(Vector2.Zero, 1f, 64, 64);
        // walls every 8 columns with alternating gaps: the search must snake across
        for (var x = 4; x < 64; x += 8)
            for (var z = 0; z < 64; z++)
                grid.SetBlocked(x, z, (x / 8) % 2 == 0 ? z < 60 : z > 3);
        var path = new List<Vector3>(256);
        var searches = new double[400];
        for (var i = 0; i < 50; i++) grid.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(63.5f, 0, 63.5f), path);
        for (var i = 0; i < searches.Length; i++)
        {
            var t0 = sw.ElapsedTicks;
            grid.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(63.5f, 0, 63.5f), path);
            searches[i] = (sw.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(searches);
        Console.WriteLine($"64x64 grid path corner to corner ({path.Count} waypoints): p50 {P(searches, 0.5):0.000} ms, p90 {P(searches, 0.9):0.000}, max {searches[^1]:0.000}");
        return 0;
    }

    private static double P(double[] sorted, double q) => sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)];
}
