/*
 * Checks the flow around a level: screens that show and hide, the start, win and lose events, the
 * portal, the splash logos, pausing and the hack keys. Each test makes its own LevelWorld, builds
 * the few objects it needs, acts through calls, scripted input or a walking player, and steps
 * frames until the effect is due. Level state is read from the static LevelEvents and
 * LevelCounter. Several events are static too, so some tests end with ClearEvents to keep their
 * handlers from reaching the next one.
 */
using System.Numerics;
using Corvane.Levels;
using Corvane.Levels.States;
using Delvrun;
using Engine;
using Engine.UI;
using Game.Tests.Levels;

namespace Game.Tests.Flow;

public class FlowTests
{
    /// <summary>
    /// The object is inactive while the component is added and configured, so the panel first wakes
    /// with its delays and references already set. The Content child starts hidden, which gives the
    /// panel something to show.
    /// </summary>
    private static T Panel<T>(Scene scene, string name, Action<T>? configure = null) where T : ScreenUI, new()
    {
        var so = scene.CreateObject(name);
        so.SetActive(false);
        var panel = so.AddComponent<T>();
        var child = new SceneObject("Content", so.Transform);
        child.SetActive(false);
        configure?.Invoke(panel);
        so.SetActive(true);
        return panel;
    }

    [Fact]
    public void A_panel_shows_its_children_after_its_delay_and_the_later_of_show_and_hide_wins()
    {
        using var world = new LevelWorld();
        var panel = Panel<ScreenUI>(world.Scene, "Panel", p => { p.delayShow = 0.5f; p.delayHide = 0.2f; });
        panel.Show();
        // At about sixty frames a second, 24 frames are 0.4 s, short of the 0.5 s delay; 8 more
        // make 0.53 s, just past it.
        world.Step(24);
        Assert.False(panel.IsShowing);
        world.Step(8);
        Assert.True(panel.IsShowing);
        Assert.True(panel.SceneObject.ActiveSelf);

        // Both requests stay pending. Hide comes due after 0.2 s and Show after 0.5 s, so Show
        // acts last although it was called first; 40 frames (0.67 s) cover both.
        panel.Show();
        panel.Hide();
        world.Step(40);
        Assert.True(panel.IsShowing);
    }

    [Fact]
    public void Tapping_twice_quickly_starts_the_level_once()
    {
        using var world = new LevelWorld();
        world.Manager(LevelWorld.Chapter("A", 2));
        var starts = 0;
        LevelEvents.OnStartLevel += () => starts++;
        // The hide delay keeps the panel on screen after the first tap, so the second tap reaches
        // a panel that is still showing.
        var tap = Panel<TapToPlay>(world.Scene, "Tap", p => p.delayHide = 0.3f);
        world.Step();
        Assert.True(tap.IsShowing);
        tap.HandleTap();
        tap.HandleTap();
        Assert.Equal(1, starts);
        Assert.Equal(LevelState.STARTED, LevelEvents.ActualState);
        // Twenty frames are about 0.33 s, just over the 0.3 s hide delay.
        world.Step(20);
        Assert.False(tap.IsShowing);
    }

    [Fact]
    public void The_win_and_lose_panels_follow_the_level_and_their_buttons_move_it_on()
    {
        using var world = new LevelWorld();
        world.Manager(LevelWorld.Chapter("A", 3));
        var win = Panel<WinScreen>(world.Scene, "Win");
        var lose = Panel<LoseScreen>(world.Scene, "Lose");
        var presses = new List<string>();
        WinScreen.OnNextButton += () => presses.Add("next");
        LoseScreen.OnRetryButton += () => presses.Add("retry");

        // Pressed before any win, the button still raises its event but must not advance the
        // counter. That is why the list at the end holds two "next" entries for a single level
        // gained.
        win.LoadNextLevel();
        Assert.Equal(0, LevelCounter.Number);
        LevelEvents.StartLevel();
        LevelEvents.WinLevel();
        // No frame is stepped between the event and this check: with their default delays the
        // panels respond within the call.
        Assert.True(win.IsShowing);
        Assert.False(lose.IsShowing);
        win.LoadNextLevel();
        Assert.Equal(1, LevelCounter.Number);

        LevelEvents.StartLevel();
        LevelEvents.LoseLevel();
        Assert.True(lose.IsShowing);
        // Retry puts the level back to LOADED without touching its number, whereas NEXT raised it
        // from 0 to 1.
        lose.ResetLevel();
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);
        Assert.Equal(1, LevelCounter.Number);
        Assert.Equal(["next", "next", "retry"], presses);
    }

    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(3, "Level 4")]
    public void The_level_indicator_counts_from_one(int levelsPassed, string expected)
    {
        using var world = new LevelWorld();
        var levels = world.Manager(LevelWorld.Chapter("A", 5)).GetComponent<LevelCounter>()!;
        // The counter is advanced before the indicator exists, so the text must come from the
        // current number and not from counting events: three levels passed read "Level 4".
        for (var i = 0; i < levelsPassed; i++) levels.Next();
        // The label is created in the configure callback, so it is there when the indicator wakes.
        var indicator = Panel<LevelIndicator>(world.Scene, "Indicator", p => p.textLevel = new SceneObject("Text", p.Transform).AddComponent<Label>());
        world.Step();
        Assert.Equal(expected, indicator.textLevel!.Text);
        Assert.True(indicator.IsShowing);
    }

    /// <summary>
    /// The trigger is 1 deep and centred at z = 5, so it spans 4.5 to 5.5. The player starts at z =
    /// 0 with a radius of 0.4, well outside, and has to move to enter.
    /// </summary>
    private static (SceneObject player, WinLevelCollider portal) Portal(LevelWorld world, float delay = 0)
    {
        var portal = world.Scene.CreateObject("Portal");
        portal.Transform.Position = new Vector3(0, 0, 5);
        var box = portal.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 1);
        var win = portal.AddComponent<WinLevelCollider>();
        win.nextLevelDelay = delay;
        var player = world.Scene.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0, 0.5f, 0);
        var body = player.AddComponent<CharacterController>();
        body.Radius = 0.4f;
        body.Height = 1f;
        return (player, win);
    }

    /// <summary>
    /// Move takes a displacement, so the destination is turned into the difference from the current
    /// position. The steps afterwards let the trigger notice the entry or exit.
    /// </summary>
    private static void Walk(LevelWorld world, SceneObject player, Vector3 to)
    {
        player.GetComponent<CharacterController>()!.Move(to - player.Transform.Position);
        world.Step(2);
    }

    [Fact]
    public void Walking_into_the_win_collider_wins_and_moves_on_one_frame_later()
    {
        using var world = new LevelWorld();
        world.Manager(LevelWorld.Chapter("A", 3));
        var (player, _) = Portal(world);
        var log = new List<string>();
        // Logging the state inside the handler shows the order: at the crossing the level is still
        // STARTED, so the win comes after it.
        WinLevelCollider.OnPortalCrossing += () => log.Add($"crossing {LevelEvents.ActualState}");
        LevelEvents.OnWinLevel += () => log.Add($"win frame {world.Runtime.Time.FrameCount}");
        LevelEvents.OnNextLevel += () => log.Add($"next frame {world.Runtime.Time.FrameCount}");
        LevelEvents.StartLevel();
        world.Step();

        player.GetComponent<CharacterController>()!.Move(new Vector3(0, 0, 5));
        world.Step(3);

        Assert.Equal("crossing STARTED", log[0]);
        // Takes the frame number from the end of "win frame N". With a delay of 0 the move to the
        // next level must come at N + 1, not within the same frame.
        var winFrame = int.Parse(log[1].Split(' ')[^1]);
        Assert.Equal($"next frame {winFrame + 1}", log[2]);
        Assert.Equal(3, log.Count);
        Assert.Equal(1, LevelCounter.Number);
    }

    [Fact]
    public void Entering_before_the_start_only_crosses_and_a_second_entry_after_the_win_does_nothing()
    {
        using var world = new LevelWorld();
        world.Manager(LevelWorld.Chapter("A", 3));
        var (player, _) = Portal(world, delay: 5);
        var crossings = 0;
        var wins = 0;
        WinLevelCollider.OnPortalCrossing += () => crossings++;
        LevelEvents.OnWinLevel += () => wins++;

        // The level has not been started, so this entry counts as a crossing but not as a win.
        Walk(world, player, new Vector3(0, 0.5f, 5));
        Assert.Equal((1, 0), (crossings, wins));
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);

        // The player has to leave the trigger first, or the next walk would not be a new entry.
        Walk(world, player, new Vector3(0, 0.5f, 0));
        LevelEvents.StartLevel();
        Walk(world, player, new Vector3(0, 0.5f, 5));
        Walk(world, player, new Vector3(0, 0.5f, 0));
        Walk(world, player, new Vector3(0, 0.5f, 5));
        // Three entries give two crossings and one win: the entry after the win is ignored even as
        // a crossing.
        Assert.Equal((2, 1), (crossings, wins));
        Assert.True(LevelEvents.IsWon);

        // the win screen shows for its delay (5 s), then the game moves on
        var frames = world.RunUntil(() => LevelCounter.Number == 1, 400, "the game to move on after the win screen");
        // Five seconds are about 300 frames, a few of which already passed in the walks after the
        // win; the range allows for them.
        Assert.InRange(frames, 250, 320);
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);
    }

    [Fact]
    public void Two_logos_with_defaults_start_loading_the_game_scene_about_eight_seconds_in()
    {
        using var world = new LevelWorld();
        var loadedAt = -1f;
        world.Runtime.Scenes.Register("Splash", 0, scene =>
        {
            var so = scene.CreateObject("Splash");
            var controller = so.AddComponent<SplashScreenController>();
            // Scenes are chosen by index here: 2 matches the number under which "Next" is
            // registered below.
            controller.startingSceneIndex = 2;
            for (var i = 0; i < 2; i++)
            {
                var logo = new SceneObject($"Logo {i}", so.Transform);
                var l = logo.AddComponent<SplashLogo>();
                l.canvas = logo.AddComponent<CanvasGroup>();
                controller.splashLogos.Add(l);
            }
        });
        world.Runtime.Scenes.Register("Next", 2, _ => loadedAt = world.Runtime.Time.GameTime);
        var events = new List<string>();
        SplashScreenController.OnSplashScreenStarted += () => events.Add("started");
        SplashScreenController.OnAllLogosShowed += () => events.Add($"logos {world.Runtime.Time.GameTime:0.0}");
        world.Runtime.Scenes.LoadScene("Splash");
        // LoadScene takes effect with a step, so the splash objects can be looked up only after
        // this one.
        world.Step();
        var splash = world.Runtime.Scenes.Active.RootObjects[0];
        var first = splash.Transform.GetChild(0).SceneObject.GetComponent<CanvasGroup>()!;
        var second = splash.Transform.GetChild(1).SceneObject.GetComponent<CanvasGroup>()!;

        // One second in, the first logo has faded in and the second has not begun. After six more
        // the second is up and the first is gone.
        world.Step(60);
        Assert.True(first.Alpha > 0.95f);
        Assert.Equal(0, second.Alpha);
        world.Step(60 * 6);
        Assert.True(second.Alpha > 0.9f);
        Assert.Equal(0, first.Alpha);
        world.Step(60 * 2);

        // The time is logged to one decimal and may round to 8.0 or 8.1 depending on the frame;
        // replacing one by the other accepts both.
        Assert.Equal(["started", "logos 8.0"], events.Select(e => e.Replace("8.1", "8.0")));
        Assert.InRange(loadedAt, 7.9f, 8.3f);
        // These events are static and would otherwise keep calling handlers tied to this test's
        // world.
        SplashScreenController.ClearEvents();
    }

    [Theory]
    [InlineData("Space", true)]
    [InlineData("a click", true)]
    [InlineData("a tap", true)]
    [InlineData("the gamepad's A", true)]
    [InlineData("a click on a button", false)]
    [InlineData("F12", false)]
    [InlineData("Space while a menu is open", false)]
    public void A_press_skips_the_splash_logos_to_the_game_scene(string press, bool skips)
    {
        using var world = new LevelWorld();
        // A negative time means that the next scene was never loaded; the skip check below relies
        // on it.
        var loadedAt = -1f;
        world.Runtime.Scenes.Register("Splash", 0, scene =>
        {
            var so = scene.CreateObject("Splash");
            so.AddComponent<SplashScreenController>().startingSceneIndex = 2;
            for (var i = 0; i < 2; i++)
            {
                var l = new SceneObject($"Logo {i}", so.Transform).AddComponent<SplashLogo>();
                l.canvas = l.SceneObject.AddComponent<CanvasGroup>();
                so.GetComponent<SplashScreenController>()!.splashLogos.Add(l);
            }
            var canvas = UiObjects.Canvas(scene, "Canvas", 0);
            UiObjects.Button(canvas.Transform, "Gear", "", new Vector2(0, 1), new Vector2(64, -64), new Vector2(76, 76), Vector4.One);
        });
        world.Runtime.Scenes.Register("Next", 2, _ => loadedAt = world.Runtime.Time.GameTime);
        var shown = 0;
        SplashScreenController.OnAllLogosShowed += () => shown++;
        world.Runtime.Scenes.LoadScene("Splash");
        // One second in, the logos are still running, so a press has something to skip.
        world.Step(60);
        var input = world.Input;
        switch (press)
        {
            case "Space" or "Space while a menu is open":
                // The menu is pushed before the key goes down, so the press arrives with a modal
                // screen already open.
                if (press.Contains("menu")) ModalScreens.Of(world.Runtime).Push(world.Runtime.Scenes.Persistent.CreateObject("Menu"));
                input.Tap(Key.Space);
                break;
            case "F12":
                input.Tap(Key.F12);
                break;
            case "a click" or "a click on a button":
                // the gear's centre is 64 px in from the top-left corner; the screen's y grows upward
                input.MoveMouse(press == "a click" ? new Vector2(640, 360) : new Vector2(64, world.Runtime.Screen.Height - 64));
                input.Click(0);
                break;
            case "a tap":
                input.SetTouches(new Vector2(640, 360));
                break;
            case "the gamepad's A":
                input.PressButton(GamepadButton.A);
                break;
        }
        world.Step();
        input.ReleaseAll();
        // The whole test covers about two seconds, far less than the eight the logos take alone,
        // so a load within it can only come from the press.
        world.Step(60);

        Assert.Equal(skips, loadedAt > 0);
        if (skips)
        {
            Assert.InRange(loadedAt, 1f, 1.2f);
            // Skipping still reports the logos as shown, and once only.
            Assert.Equal(1, shown);
            Assert.Contains("splash: skipped", world.Lines);
        }
        SplashScreenController.ClearEvents();
    }

    [Fact]
    public void The_game_state_registers_the_first_and_the_controller_pauses_through_it()
    {
        using var world = new LevelWorld();
        var first = world.Scene.CreateObject("State").AddComponent<GameState>();
        world.Scene.CreateObject("State 2").AddComponent<GameState>();
        // The second GameState must not replace the one already registered.
        Assert.Same(first, GameState.Instace);
        var log = new List<string>();
        GameState.OnPauseGame += () => log.Add("pause");
        GameState.OnUnPauseGame += () => log.Add("resume");
        var controller = world.Scene.CreateObject("Buttons").AddComponent<PauseGameController>();
        // The test calls only the controller but listens on GameState, so the log proves that the
        // calls pass through it.
        controller.PauseGame();
        controller.UnPauseGame();
        Assert.Equal(["pause", "resume"], log);
        GameState.ClearEvents();
    }

    [Fact]
    public void Mapped_keys_raise_their_hacks_in_mapping_order()
    {
        using var world = new LevelWorld();
        var helper = world.Scene.CreateObject("Hacker").AddComponent<HackerHelper>();
        helper.hackKeyMappings = [new HackKeyMapping { Hack = Hack.Win, InputKeyCode = Key.F5 }, new HackKeyMapping { Hack = Hack.SkipLevel, InputKeyCode = Key.F6 }];
        var hacks = new List<Hack>();
        HackerHelper.OnMustHack += hacks.Add;
        // F6 goes down before F5, yet Win is expected first: the order follows the mapping list,
        // not the presses.
        world.Input.Press(Key.F6);
        world.Input.Press(Key.F5);
        world.Step();
        // Both keys are still held in this second frame; exactly two entries show that a held key
        // does not raise its hack again.
        world.Step();
        Assert.Equal([Hack.Win, Hack.SkipLevel], hacks);
        HackerHelper.ClearEvents();
    }
}
