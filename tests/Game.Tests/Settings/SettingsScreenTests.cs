/*
 * Drives the settings screen through scripted keys, gamepad buttons and mouse clicks, and checks
 * both the live runtime and what was written to the store. PauseWorld sets up a scene with the
 * pause card for the tests that need it; the others open the screen directly or from the tap
 * screen. Input works frame by frame: a press counts only once the harness steps, and the key must
 * be let go before it can count as a new press. Tests that walk the focus depend on the order of
 * the controls, so moving a control changes the presses they need.
 */
using System.Numerics;
using Corvane.Levels;
using Delvrun;
using Engine;
using Engine.UI;

namespace Game.Tests.Settings;

/// <summary>The settings screen driven as a player would: keyboard alone, gamepad alone, from the pause card.</summary>
public sealed class SettingsScreenTests
{
    private sealed class PauseWorld : IDisposable
    {
        public PauseWorld(MemoryPreferenceStore? store = null)
        {
            // The pause card is created inside the scene callback, which fills the Pause property;
            // the step afterwards gives the new components their first frame.
            H = new Harness(scene =>
            {
                scene.CreateObject("GameState").AddComponent<GameState>();
                var controller = scene.CreateObject("Pause").AddComponent<PauseGameController>();
                Pause = FlowUi.Pause(UiObjects.Canvas(scene, "Flow"), controller);
            }, store);
            H.Step();
        }

        public Harness H { get; }
        public PauseMenu Pause { get; private set; } = null!;
        /// <summary>
        /// Inactive objects are included so that a closed screen is still found; the result is null
        /// when no screen exists in the scenes.
        /// </summary>
        public SettingsScreen? Screen => H.Runtime.Scenes.FindObjectOfType<SettingsScreen>(includeInactive: true);

        /// <summary>Holds the key for a frame, then lets go for a frame.</summary>
        public void Key(params Engine.Key[] keys)
        {
            // Two frames for each key. Without the released frame, the same key twice in a row,
            // such as Down, Down, would look like one long hold.
            foreach (var k in keys)
            {
                H.Input.Press(k);
                H.Step();
                H.Input.Release(k);
                H.Step();
            }
        }

        public void Pad(params GamepadButton[] buttons)
        {
            foreach (var b in buttons)
            {
                H.Input.PressButton(b);
                H.Step();
                H.Input.ReleaseButton(b);
                H.Step();
            }
        }

        /// <summary>
        /// Loaded from the store on each read, so an assertion on it proves that the change was
        /// saved and not just applied.
        /// </summary>
        public GameSettings Saved => GameSettings.Load(H.Store);

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_settings_from_the_pause_card_changes_them_and_backs_out()
    {
        using var w = new PauseWorld();
        w.Key(Key.Escape);
        Assert.True(w.Pause.IsPaused);
        // the arrows that move the focus do not walk the character meanwhile
        w.H.Input.Press(Key.Down);
        // This press also moves the focus, from Resume to the next button. The gear is four steps
        // down, so only three more follow.
        w.H.Step();
        Assert.Equal(0f, w.H.Runtime.Input.GetAxis("Vertical"));
        w.H.Input.Release(Key.Down);
        w.H.Step();
        // Resume, Replay the lessons, Extras, Quit, then the gear
        w.Key(Key.Down, Key.Down, Key.Down, Key.Enter);
        var screen = w.Screen!;
        Assert.True(screen.IsOpen);
        Assert.True(w.Pause.IsPaused, "Enter on the gear opens the settings and does not resume");

        // down to the master volume, two steps left
        w.Key(Key.Down, Key.Left, Key.Left);
        Assert.Equal(0.7f, w.Saved.MasterVolume, 3);
        // The store and the mixer are both checked: a change has to be saved and heard at once,
        // without a separate confirm.
        Assert.Equal(0.7f, AudioMixer.Of(w.H.Runtime).MasterVolume, 3);
        // the mute toggle with Enter
        w.Key(Key.Down, Key.Down, Key.Down, Key.Enter);
        Assert.True(w.Saved.Muted);

        // the tab bar (up four), right to the display page, down to the frame cap, right: 120
        w.Key(Key.Up, Key.Up, Key.Up, Key.Up, Key.Right);
        Assert.Equal(1, screen.Tab);
        w.Key(Key.Down, Key.Down, Key.Down, Key.Right);
        Assert.Equal(120, w.Saved.FrameCap);
        Assert.Equal(120, w.H.Runtime.Application.TargetFrameRate);
        w.Key(Key.Down, Key.Right);
        Assert.Equal(1.1f, w.Saved.UiScale, 3);
        Assert.Equal(1.1f, w.H.Runtime.Screen.UiScale, 3);

        // Esc closes the settings only; the next one resumes
        w.Key(Key.Escape);
        // Esc peels off one layer at a time. If both layers took the same press, the game would
        // resume straight from the settings.
        Assert.False(screen.IsOpen);
        Assert.True(w.Pause.IsPaused);
        w.Key(Key.Escape);
        Assert.False(w.Pause.IsPaused);

        // paused again, the focus starts on Resume
        w.Key(Key.Escape, Key.Enter);
        // Enter resumes only if the focus went back to the first button; had it stayed on the
        // gear, the settings would have opened instead.
        Assert.False(w.Pause.IsPaused);
    }

    [Fact]
    public void A_gamepad_alone_pauses_opens_the_settings_rebinds_nothing_and_goes_back()
    {
        using var w = new PauseWorld();
        w.Pad(GamepadButton.Start);
        Assert.True(w.Pause.IsPaused);
        // Four steps down here, where the keyboard test has three, because no earlier press has
        // moved the focus.
        w.Pad(GamepadButton.DpadDown, GamepadButton.DpadDown, GamepadButton.DpadDown, GamepadButton.DpadDown, GamepadButton.A);
        var screen = w.Screen!;
        Assert.True(screen.IsOpen);
        // tab bar: right twice to the keys page; down to Move up; A starts a capture; B cancels it
        w.Pad(GamepadButton.DpadRight, GamepadButton.DpadRight);
        Assert.Equal(2, screen.Tab);
        w.Pad(GamepadButton.DpadDown, GamepadButton.A);
        // Capturing holds the action that waits for a key and is null when none does.
        Assert.Equal(KeyBindings.MoveUp, screen.Capturing);
        w.Pad(GamepadButton.B);
        Assert.Null(screen.Capturing);
        Assert.True(screen.IsOpen);
        // B ended the capture only: the screen is still open and the old key is still bound.
        Assert.Equal(Key.W, w.H.Runtime.Input.Bindings[KeyBindings.MoveUp]);
        // the display page: fullscreen toggled with A
        w.Pad(GamepadButton.DpadUp, GamepadButton.DpadLeft, GamepadButton.DpadDown, GamepadButton.A);
        // The path was up to the tab bar, left from page 2 to page 1, then down to the first row,
        // which is fullscreen.
        Assert.Equal(1, screen.Tab);
        Assert.True(w.Saved.FullScreen);
        Assert.True(w.H.Runtime.Application.Window.FullScreen);
        w.Pad(GamepadButton.B);
        Assert.False(screen.IsOpen);
        w.Pad(GamepadButton.B);
        Assert.False(w.Pause.IsPaused);
    }

    [Fact]
    public void Rebinding_takes_the_next_key_refuses_a_clash_and_esc_cancels()
    {
        using var w = new PauseWorld();
        var screen = SettingsScreen.Open(w.H.Runtime);
        w.H.Step();
        screen.SelectTab(2);
        screen.BeginRebind(KeyBindings.Pause);
        w.H.Step();
        // A belongs to another action, so the capture ends with a message and Pause keeps P.
        w.Key(Key.A);
        Assert.Null(screen.Capturing);
        Assert.Contains("A is already used for Move left", screen.keysMessage!.Text);
        Assert.Equal(Key.P, w.H.Runtime.Input.Bindings[KeyBindings.Pause]);

        screen.BeginRebind(KeyBindings.Pause);
        w.H.Step();
        // During a capture Esc is neither bound nor passed on to the screen, so P stays saved and
        // the settings stay open.
        w.Key(Key.Escape);
        Assert.Equal(Key.P, w.Saved.Bindings[KeyBindings.Pause]);
        Assert.True(screen.IsOpen, "the Esc that cancels a capture does not close the screen");

        screen.BeginRebind(KeyBindings.Pause);
        w.H.Step();
        w.Key(Key.O);
        Assert.Equal(Key.O, w.H.Runtime.Input.Bindings[KeyBindings.Pause]);
        Assert.Equal(Key.O, w.Saved.Bindings[KeyBindings.Pause]);
        Assert.Contains("Pause is now O", screen.keysMessage.Text);
    }

    [Fact]
    public void Reset_progress_clears_the_saved_game_only_after_its_confirmation_and_keeps_the_settings()
    {
        using var w = new PauseWorld();
        // An empty scene under the game's own name and index gives the restart something to load
        // without building the real game.
        w.H.Runtime.Scenes.Register(GameScenes.GameScene, GameScenes.GameSceneIndex, _ => { });
        // A volume set on purpose, so the end of the test can tell kept settings from ones reset
        // to their defaults.
        Delvrun.Settings.Of(w.H.Runtime).Change(s => s.MusicVolume = 0.1f);
        w.H.Store.SetInt("Bank_Coins", 500);
        w.H.Store.SetInt("Corvane.Levels.LevelNumber", 3);
        var screen = SettingsScreen.Open(w.H.Runtime);
        w.H.Step();
        screen.SelectTab(3);
        // Reset progress asks first; cancelling (Esc) keeps everything
        w.Key(Key.Down, Key.Down, Key.Enter);
        Assert.True(screen.IsConfirming);
        Assert.Equal(500, w.H.Store.GetInt("Bank_Coins"));
        w.Key(Key.Escape);
        Assert.False(screen.IsConfirming);
        Assert.True(screen.IsOpen);
        Assert.Equal(500, w.H.Store.GetInt("Bank_Coins"));
        // Enter on the focused Cancel keeps it too
        w.Key(Key.Enter);
        // The dialog opens with the focus on Cancel, so pressing Enter twice by accident loses
        // nothing. Confirming takes a deliberate step right. After a cancel the focus is back on
        // the reset button, so a single Enter asks again.
        Assert.True(screen.IsConfirming);
        w.Key(Key.Enter);
        Assert.False(screen.IsConfirming);
        Assert.Equal(3, w.H.Store.GetInt("Corvane.Levels.LevelNumber"));
        // confirmed: the saved game goes, the settings stay, the game starts again
        w.Key(Key.Enter, Key.Right, Key.Enter);
        Assert.False(w.H.Store.HasKey("Bank_Coins"));
        Assert.False(w.H.Store.HasKey("Corvane.Levels.LevelNumber"));
        Assert.Equal(0.1f, w.Saved.MusicVolume, 3);
        Assert.False(screen.IsOpen);
        Assert.Equal(GameScenes.GameScene, w.H.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void The_tap_screen_has_a_way_in_and_its_keys_wait_while_the_settings_show()
    {
        using var h = new Harness(scene => FlowUi.TapToPlay(UiObjects.Canvas(scene, "Flow")));
        h.Step(2);
        var tap = h.Runtime.Scenes.FindObjectOfType<TapToPlay>()!;
        Assert.True(tap.waitingForTap);
        var gear = tap.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Settings");
        gear.Press();
        h.Step();
        Assert.True(SettingsScreen.Of(h.Runtime).IsOpen);
        // Space is a tap key by default, so this press would start the level if the tap screen
        // still listened under the settings.
        h.Input.Press(Key.Space);
        h.Step();
        // Let go for a frame so that the Space pressed after closing counts as a new press.
        h.Input.ReleaseAll();
        h.Step();
        Assert.True(tap.waitingForTap, "Space inside the settings does not start the level");
        SettingsScreen.Of(h.Runtime).Close();
        h.Step();
        h.Input.Press(Key.Space);
        h.Step();
        Assert.False(tap.waitingForTap);
    }

    [Fact]
    public void The_tap_screen_names_the_tap_key_the_player_chose()
    {
        using var h = new Harness(scene => FlowUi.TapToPlay(UiObjects.Canvas(scene, "Flow")));
        h.Step(2);
        var tap = h.Runtime.Scenes.FindObjectOfType<TapToPlay>()!;
        var keys = tap.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l.SceneObject.Name == "Keys");
        Assert.Equal("click, touch, Space, Enter or A", keys.Text);
        // rebound while the screen shows, the words follow; the old key no longer taps
        Delvrun.Settings.Of(h.Runtime).Change(s => s.Bindings[KeyBindings.Tap] = Key.T);
        // The label follows the binding on the next frame, with the screen still showing. Only the
        // first key's name changes; Enter and A keep their places.
        h.Step();
        Assert.Equal("click, touch, T, Enter or A", keys.Text);
        h.Input.Press(Key.Space);
        h.Step();
        Assert.True(tap.waitingForTap);
    }

    [Fact]
    public void The_card_shrinks_to_fit_a_large_ui_on_a_small_window()
    {
        using var h = new Harness();
        // A small window and a large UI scale together leave less room than the card wants, so it
        // must scale itself below 1.
        h.Runtime.Screen.Width = 480;
        h.Runtime.Screen.Height = 700;
        Delvrun.Settings.Of(h.Runtime).Change(s => s.UiScale = 1.5f);
        var screen = SettingsScreen.Open(h.Runtime);
        h.Step(2);
        var canvas = screen.GetComponent<Canvas>()!;
        var scale = screen.card!.Transform.LocalScale.X;
        Assert.True(scale < 1f);
        // The size is multiplied by the card's own scale before it is compared, as SizeDelta alone
        // does not include it.
        Assert.True(screen.card.SizeDelta.X * scale <= canvas.Size.X);
        Assert.True(screen.card.SizeDelta.Y * scale <= canvas.Size.Y);
    }

    [Fact]
    public void A_click_on_the_left_arrow_of_a_choice_steps_back_and_on_the_right_arrow_steps_on()
    {
        using var h = new Harness();
        var screen = SettingsScreen.Open(h.Runtime);
        screen.SelectTab(1);
        h.Step(2);

        void ClickAt(Button button, float across)
        {
            // Layout is brought up to date first, because the rectangle read next decides where
            // the click lands. On a button from 100 to 300, 0.1 gives x = 120, on the left arrow,
            // and 0.9 gives x = 280, on the right. Moving, pressing and releasing each get their
            // own frame.
            Canvas.LayoutAll(h.Runtime);
            var r = button.RectTransform.ScreenRect;
            h.Input.MoveMouse(new Vector2(r.XMin + r.Width * across, r.Center.Y));
            h.Step();
            h.Input.SetMouseButton(0, true);
            h.Step();
            h.Input.SetMouseButton(0, false);
            h.Step(2);
        }

        // A function and not a value, so each call reads the store again.
        var saved = () => GameSettings.Load(h.Store);
        ClickAt(screen.frameCap!, 0.1f);
        Assert.Equal(30, saved().FrameCap);
        ClickAt(screen.frameCap!, 0.9f);
        ClickAt(screen.frameCap!, 0.9f);
        Assert.Equal(120, saved().FrameCap);

        // the largest UI size is not a dead end for the mouse
        Delvrun.Settings.Of(h.Runtime).Change(s => s.UiScale = 1.5f);
        // One step left from 1.5 gives 1.25, and one step right returns to 1.5.
        ClickAt(screen.uiScale!, 0.1f);
        Assert.Equal(1.25f, saved().UiScale, 3);
        ClickAt(screen.uiScale!, 0.9f);
        Assert.Equal(1.5f, saved().UiScale, 3);
    }
}
