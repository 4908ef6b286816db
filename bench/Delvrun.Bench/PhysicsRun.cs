/*
 * Each round puts a fresh PhysicsField through a fixed series of phases: load, whole frames,
 * physics-only steps, raycasts, box removals, and physics steps again. One stopwatch runs through
 * the whole round, and each sample is the difference between two readings of it. The phases share
 * one world, so their order matters: the removals come late because every phase after them sees a
 * smaller field.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// `frames physics [rounds]`: loading 10,000 boxes with the first 150 steps, then medians (with the 10th/90th
/// percentiles and the maximum) of one fixed step (the walker's velocity, the simulation and its events; and the
/// whole engine frame around it), of removing one box and of one raycast.
/// </summary>
public static class PhysicsRun
{
    public static void RegisterFrameRun() => FrameRuns.Runs["physics"] = Run;

    private static int Run(string[] args)
    {
        // A missing or unreadable count means 5 rounds; 0 leaves only the silent warm-up.
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        for (var i = 0; i < 2; i++) Once(print: false); // warm the JIT
        for (var i = 0; i < rounds; i++) Once(print: true);
        return 0;
    }

    /// <summary>
    /// Stopwatch ticks last 1/Frequency seconds: at 10,000,000 a second, 25,000 ticks are 2.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void Once(bool print)
    {
        // Starts on the empty scene, so creating the engine stays outside the load time.
        using var f = new PhysicsField(build: false);
        var sw = Stopwatch.StartNew();
        f.Load();
        var built = sw.ElapsedTicks;
        var steps = new long[150];
        for (var i = 0; i < steps.Length; i++)
        {
            var t0 = sw.ElapsedTicks;
            f.Step();
            steps[i] = sw.ElapsedTicks - t0;
        }
        // The watch was never restarted, so this covers the build and all 150 steps.
        var load = sw.ElapsedTicks;

        var frameSamples = new double[2000];
        for (var i = 0; i < frameSamples.Length; i++)
        {
            var t0 = sw.ElapsedTicks;
            f.Step();
            frameSamples[i] = Ms(sw.ElapsedTicks - t0);
        }
        var stepSamples = new double[2000];
        for (var i = 0; i < stepSamples.Length; i++)
        {
            var t0 = sw.ElapsedTicks;
            f.PhysicsStep();
            stepSamples[i] = Ms(sw.ElapsedTicks - t0);
        }

        // The fixed seed gives every round the same rays.
        var rng = new Random(7);
        var raySamples = new double[200];
        for (var i = 0; i < raySamples.Length; i++)
        {
            var t0 = sw.ElapsedTicks;
            // One ray is very short to time alone, so each sample is the mean of 100, and the
            // percentiles describe batches.
            for (var k = 0; k < 100; k++)
            {
                var o = new Vector3((float)rng.NextDouble() * 100, 5, (float)rng.NextDouble() * 100);
                f.Runtime.Physics.Raycast(o, -Vector3.UnitY, out _, 20);
            }
            raySamples[i] = Ms(sw.ElapsedTicks - t0) / 100;
        }

        // remove boxes away from the walker's lane, a few a frame as digging does
        var removeSamples = new List<double>();
        // Keeps the rows at Z 47 to 53 under the walker. ToArray finishes the query before the
        // first box is destroyed.
        var victims = f.Boxes.Where(b => MathF.Abs(b.Transform.Position.Z - 50) > 3).Take(1000).ToArray();
        for (var i = 0; i < victims.Length; i++)
        {
            var t0 = sw.ElapsedTicks;
            victims[i].Destroy();
            removeSamples.Add(Ms(sw.ElapsedTicks - t0));
            // An untimed frame after every tenth removal, 100 in all.
            if (i % 10 == 9) f.Step();
        }

        var afterSamples = new double[500];
        for (var i = 0; i < afterSamples.Length; i++)
        {
            var t0 = sw.ElapsedTicks;
            f.PhysicsStep();
            afterSamples[i] = Ms(sw.ElapsedTicks - t0);
        }

        if (!print) return;
        Console.WriteLine($"load: build {Ms(built):F1} ms, first step {Ms(steps[0]):F2} ms, build + 150 steps {Ms(load):F1} ms, " +
                          $"slowest of the 150 {steps.Max(Ms):F2} ms");
        Console.WriteLine("fixed step: " + Summary(stepSamples));
        Console.WriteLine("whole frame with its fixed step: " + Summary(frameSamples));
        Console.WriteLine("raycast:    " + Summary(raySamples));
        Console.WriteLine("remove box: " + Summary(removeSamples.ToArray()));
        Console.WriteLine("fixed step after the removals: " + Summary(afterSamples) +
                          $"; awake Jitter2 bodies {f.Runtime.Physics.Jitter.RawData.ActiveRigidBodies.Length}");
    }

    private static double Ms(this long[] _, long t) => Ms(t);

    private static string Summary(double[] samples)
    {
        var s = samples.Order().ToArray();
        // Truncates q * (n - 1): of 2000 samples the median is index 999. Samples are in
        // milliseconds, hence the factor 1000 for microseconds.
        double P(double q) => s[(int)Math.Clamp(q * (s.Length - 1), 0, s.Length - 1)];
        return $"median {P(0.5) * 1000:F2} us (p10 {P(0.1) * 1000:F2}, p90 {P(0.9) * 1000:F2}, max {s[^1] * 1000:F1}) over {s.Length}";
    }
}
