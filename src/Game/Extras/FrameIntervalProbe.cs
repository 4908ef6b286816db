using Engine;

namespace Delvrun.Extras;

/// <summary>
/// Records the real time between frames (everything a frame takes, presenting included) once the scene has
/// settled, and puts the percentiles in the run report as "frameIntervalMs".
/// </summary>
public class FrameIntervalProbe : Behaviour
{
    public int warmupFrames = 60;

    private readonly List<double> intervals = [];
    private int seen;

    protected override void Awake() => RunReport.Of(Runtime).Set("frameIntervalMs", Summary);

    protected override void Update()
    {
        if (++seen <= warmupFrames) return;
        intervals.Add(Time.UnscaledDeltaTime * 1000.0);
    }

    private object? Summary()
    {
        if (intervals.Count == 0) return null;
        var sorted = intervals.ToArray();
        Array.Sort(sorted);
        var mean = sorted.Average();
        return new Dictionary<string, double>
        {
            ["frames"] = sorted.Length,
            ["p50"] = Math.Round(At(sorted, 0.5), 3),
            ["p95"] = Math.Round(At(sorted, 0.95), 3),
            ["p99"] = Math.Round(At(sorted, 0.99), 3),
            ["mean"] = Math.Round(mean, 3),
            ["meanFps"] = Math.Round(1000.0 / mean, 1),
        };
    }

    private static double At(double[] s, double q) => s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
}
