using Corvane.Levels;
using Delvrun;
using Delvrun.TestSupport;
using Engine;
using Engine.UI;
using Game.Tests.Levels;

namespace Game.Tests.Flow;

/// <summary>The developer aids of --dev in a level started on its own (--scene), as from the splash: the keys act, the frame-rate panel stays clear of the HUD.</summary>
public class DeveloperLevelTests
{
    /// <summary>
    /// Input source and scene registrations are in place before the load, which needs the scene
    /// name to be known. The 30 frames let the level settle before a test acts.
    /// </summary>
    private static (EngineRuntime, ScriptedInput) StartLevel(string scene, bool dev = true)
    {
        var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 3);
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        GameScenes.Register(runtime, new GameOptions { DevMode = dev });
        StandInLevels.Register(runtime);
        runtime.Scenes.LoadImmediately(scene);
        Run(runtime, 30);
        return (runtime, input);
    }

    private static void Run(EngineRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++) runtime.Step(LevelWorld.Frame);
    }

    /// <summary>
    /// Down for one frame and up for the next, so that a later tap of the same key counts as a new
    /// press.
    /// </summary>
    private static void Tap(EngineRuntime runtime, ScriptedInput input, Key key)
    {
        input.Press(key);
        Run(runtime, 1);
        input.Release(key);
        Run(runtime, 1);
    }

    [Theory]
    [InlineData(Key.F7, true)]
    [InlineData(Key.F8, false)]
    public void The_win_and_lose_keys_work_in_a_level_started_on_its_own(Key key, bool wins)
    {
        using var _ = new LevelWorld();
        var (runtime, input) = StartLevel("Level 1");
        using var __ = runtime;
        Assert.NotNull(runtime.Scenes.FindObjectOfType<DeveloperKeys>());
        // Rules out an outcome left in the static state, which would let the checks after the tap
        // pass without the key.
        Assert.False(LevelEvents.IsWon || LevelEvents.IsLose);
        Tap(runtime, input, key);
        Assert.Equal(wins, LevelEvents.IsWon);
        Assert.Equal(!wins, LevelEvents.IsLose);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_win_key_the_next_level_follows_as_after_a_portal_win(bool pressNext)
    {
        using var _ = new LevelWorld();
        var (runtime, input) = StartLevel("Level 1");
        using var __ = runtime;
        Tap(runtime, input, Key.F7);
        Assert.True(LevelEvents.IsWon);
        // The win card's time in whole frames, rounded down; the margins below absorb the
        // rounding.
        var card = (int)(WinLevelCollider.WinCardSeconds / LevelWorld.Frame);
        if (pressNext)
        {
            // NEXT before the card's time is up: the next level at once, and that level then stays
            Run(runtime, 10);
            runtime.Scenes.FindObjectOfType<WinScreen>()!.LoadNextLevel();
            // Runs past the moment the card would have timed out. If its timer still acted after
            // NEXT, the game would move on once more and leave Level 2.
            Run(runtime, card + 30);
            Assert.Equal("Level 2", runtime.Scenes.Active.Name);
            return;
        }
        // With the two frames of the tap this stops about 18 frames before the card ends; the 60
        // that follow go well beyond it.
        Run(runtime, card - 20);
        Assert.Equal("Level 1", runtime.Scenes.Active.Name);
        Run(runtime, 60);
        Assert.Equal("Level 2", runtime.Scenes.Active.Name);
    }

    [Fact]
    public void The_skip_key_moves_on_to_the_next_level()
    {
        using var _ = new LevelWorld();
        var (runtime, input) = StartLevel("Level 1");
        using var __ = runtime;
        Tap(runtime, input, Key.F6);
        Run(runtime, 30);
        Assert.Equal("Level 2", runtime.Scenes.Active.Name);
        // the aids came once and went along
        Assert.Single(runtime.Scenes.FindObjectsOfType<DeveloperKeys>());
    }

    [Fact]
    public void Without_dev_a_level_on_its_own_has_no_developer_aids()
    {
        using var _ = new LevelWorld();
        var (runtime, _) = StartLevel("Level 1", dev: false);
        using var __ = runtime;
        Assert.Null(runtime.Scenes.FindObjectOfType<DeveloperKeys>());
    }

    [Fact]
    public void The_frame_rate_panel_stands_clear_of_the_hud()
    {
        using var _ = new LevelWorld();
        var (runtime, _) = StartLevel("Level 1");
        using var __ = runtime;
        var layout = HudLayout.Of(runtime.Scenes.Active)!;
        layout.Layout();
        // Without this, an empty layout would let the loop below pass having compared nothing.
        Assert.NotEmpty(layout.Placed);
        var panel = runtime.Scenes.FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.SceneObject.Name == "FPS Panel");
        var canvas = layout.Canvas!.Size;
        // the panel's rectangle in the layout's terms: canvas units, origin top left, y down
        var size = panel.SizeDelta;
        // Anchor point plus offset gives the pivot, and taking off the pivot's share of the size
        // gives the lower left corner, y up. The next line flips it: on a canvas 1000 high, a
        // panel 50 high with its bottom at 900 has its top edge at 1000 - 900 - 50 = 50. Only
        // AnchorMin is read, so this holds for a panel whose two anchors coincide.
        var min = panel.AnchorMin * canvas + panel.AnchoredPosition - panel.Pivot * size;
        var area = new Rect(min.X, canvas.Y - min.Y - size.Y, size.X, size.Y);
        foreach (var (element, placed) in layout.Placed)
            Assert.False(area.X < placed.XMax && placed.X < area.XMax && area.Y < placed.YMax && placed.Y < area.YMax, $"the frame-rate panel {area} covers {element.SceneObject.Name} at {placed}");
    }
}
