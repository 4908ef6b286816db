namespace Engine.Tests.Diagnostics;

public sealed class FrameTimingsTests
{
    private static (double, double, double) Exact(List<double> values)
    {
        var s = values.Order().ToArray();
        // Takes the nearest rank, without interpolating: for 100 values the 0.50 quantile is rank
        // 50, index 49. The clamp keeps the index inside the array at either end.
        double At(double q) => s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
        return (At(0.50), At(0.95), At(0.99));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(FrameTimings.ExactFrames)]
    [InlineData(FrameTimings.ExactFrames + 1)]
    [InlineData(300_000)]
    public void Percentiles_match_the_sorted_figures(int frames)
    {
        // Seeding with the frame count gives each case the same data on every run.
        var random = new Random(frames);
        var timings = new FrameTimings();
        var update = new List<double>();
        var draw = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            // frame times are skewed: mostly small, with a long tail of slow frames and some zero draws
            var u = Math.Exp(random.NextDouble() * 4 - 2) + (random.Next(100) == 0 ? 40 : 0);
            var d = random.Next(10) == 0 ? 0 : random.NextDouble() * 3;
            timings.Add(u, d);
            update.Add(u);
            draw.Add(d);
        }
        Assert.Equal(frames, timings.Frames);
        foreach (var (expected, actual) in new[] { (Exact(update), timings.Update), (Exact(draw), timings.Draw) })
        {
            // Allows an error of 0.1 percent; the small floor keeps the tolerance above zero when
            // the expected figure is 0, as a draw time can be.
            Assert.Equal(expected.Item1, actual.P50, Math.Max(1e-9, expected.Item1 * 0.001));
            Assert.Equal(expected.Item2, actual.P95, Math.Max(1e-9, expected.Item2 * 0.001));
            Assert.Equal(expected.Item3, actual.P99, Math.Max(1e-9, expected.Item3 * 0.001));
        }
    }

    [Fact]
    public void Adding_frames_allocates_nothing_past_the_exact_part_and_for_a_million_frames()
    {
        var warm = new FrameTimings();
        for (var i = 0; i < 10_000; i++) warm.Add(i % 17, i % 5); // every path compiled, the histogram's included
        // storage that grows with the frames allocates in every round; the runtime's own one-off work (a method
        // compiled again while the loop runs) can land in one round, so the best of three rounds is what counts
        var least = long.MaxValue;
        FrameTimings? timings = null;
        for (var round = 0; round < 3 && least > 0; round++)
        {
            timings = new FrameTimings();
            var before = GC.GetAllocatedBytesForCurrentThread();
            // the first figures go to the exact part, the switch to the histogram comes at ExactFrames
            for (var i = 0; i < 1_000_000; i++) timings.Add((i % 1000) * 0.05, i % 7);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Equal(1_000_000, timings!.Frames);
    }
}
