/*
 * Checks frame-time statistics and the components that display such figures. The first three tests
 * feed FrameTimeStats by hand, in seconds per frame. The other two get an engine with an empty
 * scene from Runtime, add components and drive them with Step. Two display classes are both named
 * FPSDisplay, so aliases keep them apart.
 */
using Corvane.ZuntUtils;
using Delvrun.DebugOptions;
using Engine;
using GameDisplay = Delvrun.DebugOptions.FPSDisplay;
using UtilityDisplay = Corvane.ZuntUtils.FPSDisplay;

namespace Game.Tests.Utils;

public class FrameRateTests
{
    [Fact]
    public void Frames_of_10_20_and_30_ms_average_50_and_their_slowest_tenth_runs_at_33_3()
    {
        var stats = new FrameTimeStats();
        // The average is frames over total time, 3 / 0.06 = 50, not the mean of the three rates. A
        // tenth of 3 frames still takes in one whole frame, the slowest: 1 / 0.03 = 33.3.
        foreach (var ms in new[] { 10f, 20f, 30f }) stats.Add(ms / 1000f);
        var (ten, one) = stats.SlowestFps();
        Assert.Equal("50.0", UtilityDisplay.Format(stats.AverageFps));
        Assert.Equal("33.3", UtilityDisplay.Format(ten));
        Assert.Equal("33.3", UtilityDisplay.Format(one));
    }

    [Fact]
    public void With_25_frames_the_slow_sets_hold_3_and_1_frames()
    {
        var stats = new FrameTimeStats();
        // 22 fast frames of 10 ms, then 20, 40 and 80 ms
        for (var i = 0; i < 22; i++) stats.Add(0.01f);
        foreach (var ms in new[] { 20f, 40f, 80f }) stats.Add(ms / 1000f);
        var (ten, one) = stats.SlowestFps();
        // Shares of 25 frames round up: 2.5 becomes 3 and 0.25 becomes 1. The three slowest last
        // 0.02 + 0.04 + 0.08 = 0.14 s together.
        Assert.Equal(3 / 0.14, ten, 3);
        Assert.Equal(1 / 0.08, one, 3);
    }

    [Fact]
    public void The_window_keeps_the_latest_frames_while_the_average_covers_the_whole_run()
    {
        var stats = new FrameTimeStats();
        stats.Add(1f);
        // Exactly WindowSize further frames push the one-second frame out of the window. The
        // slowest tenth is then back at 100, while the average below still includes that second.
        for (var i = 0; i < FrameTimeStats.WindowSize; i++) stats.Add(0.01f);
        Assert.Equal(FrameTimeStats.WindowSize, stats.WindowCount);
        Assert.Equal(100, stats.SlowestFps().tenPercent, 3);
        Assert.Equal((FrameTimeStats.WindowSize + 1) / (1 + FrameTimeStats.WindowSize * 0.01), stats.AverageFps, 3);
    }

    /// <summary>
    /// The scene is loaded before this returns, so components can be added at once. The caller owns
    /// the runtime and has to dispose it.
    /// </summary>
    private static (EngineRuntime runtime, Scene scene) Runtime()
    {
        var runtime = new EngineRuntime();
        runtime.Scenes.Register("S", 0, _ => { });
        return (runtime, runtime.Scenes.LoadImmediately("S"));
    }

    [Fact]
    public void The_displays_record_nothing_in_the_first_second_then_show_the_figures()
    {
        var (runtime, scene) = Runtime();
        // Binds the runtime from the tuple to a using variable, so it is disposed even when an
        // assert throws.
        using var _ = runtime;
        var utility = scene.CreateObject("Fps").AddComponent<UtilityDisplay>();
        var game = scene.CreateObject("GameFps").AddComponent<GameDisplay>();
        // 40 frames of 0.02 s make 0.8 s, still inside the silent first second.
        for (var i = 0; i < 40; i++) runtime.Step(0.02f);
        Assert.Equal(0, utility.Stats.TotalFrames);
        Assert.Equal("", utility.AverageText);
        Assert.Equal("", game.FpsText);

        // 0.03125 is 1/32 and exact in binary, so the rate comes out as exactly 32. The 64 frames
        // add 2 s, enough to leave the first second and gather figures.
        for (var i = 0; i < 64; i++) runtime.Step(0.03125f);
        Assert.Equal(32, UtilityDisplay.AverageFPS);
        Assert.Equal("32.0", utility.FpsText);
        Assert.Equal("32.0", utility.AverageText);
        Assert.Equal("32.0", game.AverageText);
        Assert.Equal("32.0", game.TenPercentText);
    }

    [Fact]
    public void The_qa_counter_toggles_its_children_and_a_second_one_removes_itself()
    {
        var (runtime, scene) = Runtime();
        using var _ = runtime;
        var holder = scene.CreateObject("QA");
        var qa = holder.AddComponent<QAFPSCounter>();
        var a = new SceneObject("A", holder.Transform);
        var b = new SceneObject("B", holder.Transform);
        // The children start in opposite states, which shows that Toggle flips each one's own
        // state instead of setting both alike.
        b.SetActive(false);
        QAFPSCounter.Toggle();
        Assert.Equal((false, true), (a.ActiveSelf, b.ActiveSelf));

        var other = scene.CreateObject("QA2");
        var second = other.AddComponent<QAFPSCounter>();
        // The duplicate removes its component and leaves the object that carried it; the step
        // gives that removal time to take effect.
        runtime.Step(0.02f);
        Assert.True(second.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.Same(qa, QAFPSCounter.Instance);
        Assert.True(holder.DontDestroyOnLoad);
    }
}
