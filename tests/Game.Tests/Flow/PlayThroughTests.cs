/*
 * Plays whole sessions of the game in memory: each test boots a runtime on a preference store,
 * feeds it scripted input or the autoplay, and steps frames until the screen or level state it
 * needs appears. Where a session should be resumed, a second runtime is booted on the same store
 * after the first is disposed, so only saved preferences link the two through the store. The level
 * state read through LevelEvents is static, so one runtime runs at a time. The LevelWorld opened
 * first in each test is disposed last, after the runtimes declared below it.
 */
using Corvane.Levels;
using Corvane.Levels.States;
using Delvrun;
using Delvrun.TestSupport;
using Engine;
using Game.Tests.Levels;

namespace Game.Tests.Flow;

public class PlayThroughTests
{
    /// <summary>
    /// The log handler is attached before the scenes are registered and the splash is loaded, so
    /// lines logged during either step reach the list too. The seed is fixed, so repeated runs
    /// start from the same random sequence.
    /// </summary>
    private static EngineRuntime Boot(MemoryPreferenceStore store, GameOptions options, List<string>? lines = null)
    {
        var runtime = new EngineRuntime(store, seed: 3);
        if (lines != null) runtime.Log.MessageLogged += m => lines.Add(m.Text);
        GameScenes.Register(runtime, options);
        StandInLevels.Register(runtime);
        runtime.Scenes.LoadImmediately(GameScenes.SplashScene);
        return runtime;
    }

    private static void Run(EngineRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++) runtime.Step(LevelWorld.Frame);
    }

    /// <summary>
    /// From the splash to the named level with its tap panel drawn (so a pointer hits it), waiting for the tap that
    /// starts it: about 8 s of logos and loading.
    /// </summary>
    private static void RunUntilWaitingForTap(EngineRuntime runtime, string level) =>
        Frames.RunUntil(runtime, () => runtime.Scenes.Active.Name == level && runtime.Scenes.Active.IsReady
                && runtime.Scenes.FindObjectOfType<TapToPlay>() is { waitingForTap: true, IsShowing: true }
                && Engine.UI.EventSystem.Of(runtime).IsPointOverUI(new System.Numerics.Vector2(640, 360)),
            900, $"{level} to show its tap panel");

    [Fact]
    public void The_autoplay_wins_the_first_level_and_a_restart_resumes_at_the_second()
    {
        using var _ = new LevelWorld();
        var store = new MemoryPreferenceStore();
        var lines = new List<string>();
        using (var first = Boot(store, new GameOptions { Autoplay = true }, lines))
        {
            // Both conditions are needed: the log line proves the autoplay won the level, the
            // scene name that the next one has loaded. At the default frame of 1/60 s the bound of
            // 1500 frames is 25 s of play.
            Frames.RunUntil(first, () => lines.Contains("autoplay: won level 1") && first.Scenes.Active.Name == "Level 2", 1500,
                "the autoplay to win level 1 and load level 2");
            Assert.Contains("autoplay: won level 1", lines);
            // The number runs one behind the scene's name: 1 goes with "Level 2", and a fresh
            // store starts at "Level 1".
            Assert.Equal(1, first.Scenes.FindObjectOfType<LevelCounter>()!.LevelNumber);
            Assert.Equal("Level 2", first.Scenes.Active.Name);
            first.Quit();
        }
        Assert.Equal(1, store.GetInt(LevelKeys.LevelNumberKey));

        // This session has no autoplay, so it stops at the tap panel, where the resumed level can
        // be examined before play begins.
        using var second = Boot(store, new GameOptions());
        RunUntilWaitingForTap(second, "Level 2");
        Assert.Equal(1, second.Scenes.FindObjectOfType<LevelCounter>()!.LevelNumber);
        Assert.Equal(LevelState.LOADED, second.Scenes.FindObjectOfType<LevelEvents>()!.actualState);
        // The report holds functions, not values, so each entry is called to read the state at
        // that moment.
        var report = RunReport.Of(second).Fields;
        Assert.Equal(1, report["level"]());
        Assert.Equal("LOADED", report["levelState"]());
    }

    [Fact]
    public void Quitting_while_the_win_card_is_up_keeps_the_win_and_the_next_start_is_at_the_next_level()
    {
        using var _ = new LevelWorld();
        var store = new MemoryPreferenceStore();
        using (var first = Boot(store, new GameOptions { Autoplay = true }))
        {
            Frames.RunUntil(first, () => LevelEvents.IsWon, 1500, "the autoplay to win level 1");
            // The win flag turns true before this wait; the 30 frames give the card time to show.
            // The scene must still be "Level 1" afterwards, or the quit below would not fall
            // between the win and the move to the next level.
            Run(first, 30);
            Assert.True(first.Scenes.FindObjectOfType<WinScreen>()!.IsShowing);
            Assert.Equal("Level 1", first.Scenes.Active.Name);
            first.Quit();
        }
        // The store already holds 1 although "Level 2" was never the active scene when the session
        // was quit.
        Assert.Equal(1, store.GetInt(LevelKeys.LevelNumberKey));

        using var second = Boot(store, new GameOptions());
        RunUntilWaitingForTap(second, "Level 2");
        Assert.Equal(1, second.Scenes.FindObjectOfType<LevelCounter>()!.LevelNumber);
    }

    [Fact]
    public void Keyboard_taps_and_buttons_drive_the_level_loop_and_esc_pauses()
    {
        using var _ = new LevelWorld();
        var store = new MemoryPreferenceStore();
        using var runtime = Boot(store, new GameOptions());
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        RunUntilWaitingForTap(runtime, "Level 1");

        // Press and release each get a frame of their own, so the game sees the key down for one
        // step and up again before the next tap. That lets the two Enter taps below count as
        // separate presses.
        void Tap(Key key)
        {
            input.Press(key);
            Run(runtime, 1);
            input.Release(key);
            Run(runtime, 1);
        }

        Tap(Key.Enter);
        Assert.Equal(LevelState.STARTED, LevelEvents.ActualState);

        // Pausing sets the time scale to 0, but the runtime still steps and reads input, so the
        // same Enter key that started the level can now close the menu.
        Tap(Key.Escape);
        var pause = runtime.Scenes.FindObjectOfType<PauseMenu>()!;
        Assert.True(pause.IsPaused);
        Assert.Equal(0, runtime.Time.TimeScale);
        Assert.True(pause.IsShowing);
        Tap(Key.Enter);
        Assert.False(pause.IsPaused);
        Assert.Equal(1, runtime.Time.TimeScale);

        // walk up to the portal
        input.Press(Key.W);
        // W stays down for every step of the wait. RunUntil tests the condition before each step,
        // so it returns right after the frame that won; the extra frame further down lets the win
        // card appear.
        Frames.RunUntil(runtime, () => LevelEvents.IsWon, 200, "the walk up to the portal to win the level");
        input.Release(Key.W);
        var win = runtime.Scenes.FindObjectOfType<WinScreen>()!;
        Run(runtime, 1);
        Assert.True(win.IsShowing);
        // Space on the win card moves on. With the two frames inside Tap, the next scene has three
        // frames to become active.
        Tap(Key.Space);
        Run(runtime, 1);
        Assert.Equal(1, store.GetInt(LevelKeys.LevelNumberKey));
        Assert.Equal("Level 2", runtime.Scenes.Active.Name);
    }

    [Fact]
    public void Developer_aids_exist_only_in_dev_mode()
    {
        using var _ = new LevelWorld();
        // The plain session sits in its own block so that it is disposed before the dev one boots.
        using (var plain = Boot(new MemoryPreferenceStore(), new GameOptions()))
        {
            RunUntilWaitingForTap(plain, "Level 1");
            Assert.Null(plain.Scenes.FindObjectOfType<DeveloperKeys>());
            Assert.NotNull(plain.Scenes.FindObjectOfType<Corvane.ZuntUtils.FPSDisplay>());
        }
        using var dev = Boot(new MemoryPreferenceStore(), new GameOptions { DevMode = true });
        var input = new ScriptedInput();
        dev.Input.Source = input;
        RunUntilWaitingForTap(dev, "Level 1");
        Assert.NotNull(dev.Scenes.FindObjectOfType<DeveloperKeys>());
        // The canvas starts inactive, so a search without includeInactive would be at risk of
        // missing it. F1 must then switch on this same object.
        var canvas = dev.Scenes.FindObjectOfType<Corvane.ZuntUtils.DebugCanvas>(includeInactive: true)!;
        Assert.False(canvas.SceneObject.ActiveSelf);
        input.Press(Key.F1);
        Run(dev, 1);
        input.Release(Key.F1);
        Assert.True(canvas.SceneObject.ActiveSelf);
        var console = dev.Scenes.FindObjectOfType<Corvane.ZuntUtils.DebugConsole>()!;
        Assert.Contains("level: levelcounter comecando", console.Text);
    }

    [Fact]
    public void Restarting_the_game_scene_from_the_debug_panel_replays_the_current_level()
    {
        using var _ = new LevelWorld();
        var lines = new List<string>();
        using var dev = Boot(new MemoryPreferenceStore(), new GameOptions { DevMode = true }, lines);
        RunUntilWaitingForTap(dev, "Level 1");
        var canvas = dev.Scenes.FindObjectOfType<Corvane.ZuntUtils.DebugCanvas>(includeInactive: true)!;
        // The panel is opened directly instead of through F1, so the test depends on the reset
        // button and not on key handling.
        canvas.SceneObject.SetActive(true);
        canvas.Setup();
        canvas.resetGame!.Press();
        Run(dev, 3);
        Assert.Equal("Level 1", dev.Scenes.Active.Name);
        // Loading the game scene again must not leave a second LevelCounter beside the first;
        // Single fails on two as well as on none.
        Assert.Single(dev.Scenes.FindObjectsOfType<LevelCounter>());
        Assert.Contains("level: the game scene was loaded again; replaying the current level", lines);
    }

    [Fact]
    public void A_touch_taps_to_play_and_a_mouse_click_on_next_moves_on()
    {
        using var _ = new LevelWorld();
        var store = new MemoryPreferenceStore();
        using var runtime = Boot(store, new GameOptions());
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        RunUntilWaitingForTap(runtime, "Level 1");

        // The touch lands on (640, 360), the point that RunUntilWaitingForTap has already found to
        // be over the UI. Calling SetTouches with no points lifts the finger.
        input.SetTouches(new System.Numerics.Vector2(640, 360));
        Run(runtime, 1);
        input.SetTouches();
        Run(runtime, 1);
        Assert.Equal(LevelState.STARTED, LevelEvents.ActualState);

        input.Press(Key.W);
        Frames.RunUntil(runtime, () => LevelEvents.IsWon, 200, "the walk up to the portal to win the level");
        input.Release(Key.W);
        Run(runtime, 1);
        var next = runtime.Scenes.FindObjectsOfType<Engine.UI.Button>().Single(b => b.Name == "Next");
        // The click point comes from the button's rectangle on screen, so a change of layout does
        // not break the test.
        var centre = next.RectTransform.ScreenRect.Center;
        // The pointer gets a frame over the button before it goes down, and the press a frame
        // before it is released, so hover, press and release arrive in order.
        input.MoveMouse(centre);
        Run(runtime, 1);
        input.SetMouseButton(0, true);
        Run(runtime, 1);
        input.SetMouseButton(0, false);
        Run(runtime, 2);
        Assert.Equal(1, store.GetInt(LevelKeys.LevelNumberKey));
        Assert.Equal("Level 2", runtime.Scenes.Active.Name);
    }

    [Fact]
    public void A_level_scene_started_on_its_own_brings_a_level_manager_and_plays()
    {
        using var _ = new LevelWorld();
        var store = new MemoryPreferenceStore();
        using var runtime = new EngineRuntime(store);
        GameScenes.Register(runtime, new GameOptions());
        StandInLevels.Register(runtime);
        // Skips the splash and loads the level directly. The store is empty, which would normally
        // mean "Level 1", so staying on "Level 2" shows that the scene started with is the one
        // played.
        runtime.Scenes.LoadImmediately("Level 2");
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        Run(runtime, 2);
        Assert.NotNull(LevelEvents.Instance);
        Assert.Equal("Level 2", runtime.Scenes.Active.Name);
        input.Press(Key.Space);
        Run(runtime, 2);
        Assert.Equal(LevelState.STARTED, LevelEvents.ActualState);
    }

    [Fact]
    public void Without_readable_data_the_game_says_so_on_screen()
    {
        using var _ = new LevelWorld();
        using var runtime = new EngineRuntime(new MemoryPreferenceStore());
        // The new Guid makes a folder name that does not exist. The path is set before the scenes
        // are registered, so nothing is looked up in the default content folder first.
        runtime.Application.ContentPath = Path.Combine(Path.GetTempPath(), "delvrun-no-content-" + Guid.NewGuid());
        var lines = new List<string>();
        runtime.Log.MessageLogged += m => lines.Add(m.Text);
        GameScenes.Register(runtime, new GameOptions());
        runtime.Scenes.LoadImmediately(GameScenes.GameScene);
        Run(runtime, 2);
        Assert.Contains(lines, l => l.StartsWith("the game's data could not be read", StringComparison.Ordinal));
        Assert.Contains("level: the data has no chapter list; playing the level files in name order", lines);
        Assert.Equal(GameScenes.GameScene, runtime.Scenes.Active.Name);
        var title = runtime.Scenes.FindObjectsOfType<Engine.UI.Label>().Single(l => l.Name == "Title");
        Assert.Equal("The game's data cannot be read", title.Text);

        // the screen's way out: Esc quits
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        // A frame with no key pressed comes first, to prove that the quit comes from Esc and was
        // not already requested.
        Run(runtime, 1);
        Assert.False(runtime.Application.IsQuitRequested);
        input.Press(Key.Escape);
        Run(runtime, 1);
        Assert.True(runtime.Application.IsQuitRequested);
    }
}
