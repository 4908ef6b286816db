namespace Engine;

/// <summary>
/// Wall-clock intervals between finished frames (in a window the present is inside them: it is what the player
/// sees), in fixed space: a histogram of 0.05 ms bins up to 250 ms, the exact maximum, the count and the total.
/// Percentiles are read to the bin (a bin's upper edge); nothing is allocated per frame.
/// </summary>
public sealed class FrameIntervals
{
    public const double BinMs = 0.05;
    private const int Bins = 5000;
    private readonly int[] counts = new int[Bins + 1];
    private long last = -1;
    private double totalMs;

    /// <summary>Intervals recorded (one fewer than the frames ticked).</summary>
    public int Count { get; private set; }

    public double MaxMs { get; private set; }

    /// <summary>Frames per second over every recorded interval.</summary>
    public double Fps => totalMs > 0 ? Count / (totalMs / 1000) : 0;

    /// <summary>The interval the last <see cref="Tick"/> recorded (NaN before there were two).</summary>
    public double LastMs { get; private set; } = double.NaN;

    /// <summary>Marks the end of a frame: the interval since the last mark is recorded.</summary>
    public void Tick()
    {
        var now = TimeProvider.System.GetTimestamp();
        if (last >= 0)
        {
            LastMs = TimeProvider.System.GetElapsedTime(last, now).TotalMilliseconds;
            Add(LastMs);
        }
        last = now;
    }

    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) return;
        counts[Math.Min(Bins, (int)(ms / BinMs))]++;
        Count++;
        totalMs += ms;
        if (ms > MaxMs) MaxMs = ms;
    }

    /// <summary>The interval that <paramref name="q"/> of all intervals do not exceed (0 when none).</summary>
    public double Percentile(double q)
    {
        if (Count == 0) return 0;
        var rank = Math.Clamp((long)Math.Ceiling(q * Count), 1, Count);
        long seen = 0;
        for (var i = 0; i < Bins; i++)
        {
            seen += counts[i];
            if (seen >= rank) return Math.Min((i + 1) * BinMs, MaxMs);
        }
        return MaxMs;
    }
}
