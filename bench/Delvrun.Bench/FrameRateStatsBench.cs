using BenchmarkDotNet.Attributes;
using Corvane.ZuntUtils;

namespace Delvrun.Bench;

/// <summary>
/// The frame-rate read-out's cost: recording one frame, and the once-a-second refresh of the slow-frame figures with
/// a full window (4096 frames). The window is fixed, so the refresh costs the same after a minute or after a day.
/// Target: recording well under a microsecond, the refresh under 0.5 ms.
/// </summary>
[MemoryDiagnoser, MedianColumn, MinColumn, MaxColumn]
public class FrameRateStatsBench
{
    private readonly FrameTimeStats stats = new();
    private float next = 0.016f;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        for (var i = 0; i < 100_000; i++) stats.Add(0.012f + (float)random.NextDouble() * 0.01f);
    }

    [Benchmark]
    public void RecordFrame()
    {
        stats.Add(next);
        next = next > 0.03f ? 0.01f : next + 0.0001f;
    }

    [Benchmark]
    public double RefreshFigures()
    {
        var (ten, one) = stats.SlowestFps();
        return ten + one + stats.AverageFps;
    }
}
