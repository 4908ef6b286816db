namespace Corvane.ZuntUtils;

/// <summary>
/// Frame durations for the frame-rate read-outs: a running total over the whole run, and the most recent frames in a
/// fixed window for the slow-frame figures, so memory and the cost of a refresh stay bounded in long sessions.
/// </summary>
internal sealed class FrameTimeStats
{
    public const int WindowSize = 4096;

    private readonly float[] window = new float[WindowSize];
    private readonly float[] scratch = new float[WindowSize];
    private int next;
    private double totalSeconds;

    /// <summary>Frames in the window (at most <see cref="WindowSize"/>).</summary>
    public int WindowCount { get; private set; }

    /// <summary>Frames recorded over the whole run.</summary>
    public long TotalFrames { get; private set; }

    public void Add(float seconds)
    {
        if (!(seconds > 0) || float.IsInfinity(seconds)) return;
        window[next] = seconds;
        next = (next + 1) % WindowSize;
        if (WindowCount < WindowSize) WindowCount++;
        totalSeconds += seconds;
        TotalFrames++;
    }

    /// <summary>The frame rate over every recorded frame: frames divided by their total duration.</summary>
    public double AverageFps => totalSeconds > 0 ? TotalFrames / totalSeconds : 0;

    /// <summary>The frame rate over the frames in the window.</summary>
    public double WindowAverageFps
    {
        get
        {
            double sum = 0;
            for (var i = 0; i < WindowCount; i++) sum += window[i];
            return sum > 0 ? WindowCount / sum : 0;
        }
    }

    /// <summary>
    /// The frame rates of the slowest ceil(n / 10) and ceil(n / 100) frames of the window.
    /// </summary>
    public (double tenPercent, double onePercent) SlowestFps()
    {
        var n = WindowCount;
        if (n == 0) return (0, 0);
        Array.Copy(window, scratch, n);
        Array.Sort(scratch, 0, n);
        return (MeanOfSlowest(n, (n + 9) / 10), MeanOfSlowest(n, (n + 99) / 100));
    }

    private double MeanOfSlowest(int n, int take)
    {
        double sum = 0;
        for (var i = n - take; i < n; i++) sum += scratch[i];
        return sum > 0 ? take / sum : 0;
    }

    public void Clear()
    {
        next = 0;
        WindowCount = 0;
        TotalFrames = 0;
        totalSeconds = 0;
    }
}
