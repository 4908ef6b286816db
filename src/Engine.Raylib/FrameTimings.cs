namespace Engine.Raylib;

/// <summary>Milliseconds of update and drawing work per frame, for the run report.</summary>
public sealed class FrameTimings
{
    private readonly List<double> update = [];
    private readonly List<double> draw = [];

    public int Frames => update.Count;

    /// <summary>Wall intervals between the frames added here (present included in a window).</summary>
    public FrameIntervals Intervals { get; } = new();

    public void Add(double updateMs, double drawMs)
    {
        Intervals.Tick();
        update.Add(updateMs);
        draw.Add(drawMs);
    }

    public (double P50, double P95, double P99) Update => Percentiles(update);
    public (double P50, double P95, double P99) Draw => Percentiles(draw);

    private static (double, double, double) Percentiles(List<double> values)
    {
        if (values.Count == 0) return (0, 0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return (At(sorted, 0.50), At(sorted, 0.95), At(sorted, 0.99));

        static double At(double[] s, double q) => s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }
}
