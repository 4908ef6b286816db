/*
 * Covers the settings from four sides: a round trip through the store, the effect of bindings on
 * live input, the check on load, and the check on binding. The round trip runs two runtimes one
 * after the other on a single store, so whatever the second one shows was saved by the first. The
 * load test writes raw values under GameSettings.Prefix and compares the result with a fresh
 * GameSettings. The last test needs no runtime, since KeyBindings.TryBind does its own checking.
 */
using Delvrun;
using Engine;

namespace Game.Tests.Settings;

/// <summary>The settings: saved in the store, applied at start, refused when they do not fit.</summary>
public sealed class SettingsTests
{
    [Fact]
    public void Every_setting_survives_a_restart_and_is_applied_at_start()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new EngineRuntime(store))
        {
            // Change hands over the settings object to edit in place. MoveDown is left alone on
            // purpose, to be compared at the end.
            Delvrun.Settings.Of(first).Change(s =>
            {
                s.MasterVolume = 0.3f;
                s.MusicVolume = 0.2f;
                s.EffectsVolume = 0.9f;
                s.Muted = true;
                s.FullScreen = true;
                s.VSync = false;
                s.FrameCap = 120;
                s.UiScale = 1.25f;
                s.Bindings[KeyBindings.MoveUp] = Key.I;
                s.Bindings[KeyBindings.Pause] = Key.Tab;
                s.Bindings[KeyBindings.Tap] = Key.J;
            });
            // The placement does not go through Change. It is set on the window as the current one
            // and must be in the store by the time this block closes.
            first.Application.Window.Current = new WindowPlacement(40, 60, 1000, 640);
            first.Quit();
        }

        using var second = new EngineRuntime(store);
        // The result is dropped: the call is made for its effect, so that the saved values are
        // applied before the mixer, window and input are read.
        Delvrun.Settings.Of(second);
        var mixer = AudioMixer.Of(second);
        Assert.Equal((0.3f, 0.2f, 0.9f, true), (mixer.MasterVolume, mixer.MusicVolume, mixer.EffectsVolume, mixer.Muted));
        var window = second.Application.Window;
        Assert.True(window.FullScreen);
        Assert.False(window.VSync);
        Assert.Equal(new WindowPlacement(40, 60, 1000, 640), window.Placement);
        Assert.Equal(120, second.Application.TargetFrameRate);
        Assert.Equal(1.25f, second.Screen.UiScale);
        Assert.Equal(Key.I, second.Input.Bindings[KeyBindings.MoveUp]);
        Assert.Equal(Key.Tab, second.Input.Bindings[KeyBindings.Pause]);
        Assert.Equal(Key.J, second.Input.Bindings[KeyBindings.Tap]);
        // Saving three changed bindings must not disturb the others, so MoveDown still has its S.
        Assert.Equal(Key.S, second.Input.Bindings[KeyBindings.MoveDown]);
    }

    [Fact]
    public void The_bindings_drive_movement_tap_and_pause_and_the_fixed_keys_still_work()
    {
        using var h = new Harness();
        Delvrun.Settings.Of(h.Runtime).Change(s => { s.Bindings[KeyBindings.MoveRight] = Key.L; s.Bindings[KeyBindings.Tap] = Key.J; });
        var input = h.Runtime.Input;
        h.Input.Press(Key.L);
        // A press is read only after a Step, and ReleaseAll follows each check so that an earlier
        // key cannot explain the next result.
        h.Step();
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        h.Input.ReleaseAll();
        // Binding replaces the key instead of adding one: with MoveRight on L, D leaves the axis
        // at 0.
        h.Input.Press(Key.D);
        h.Step();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        h.Input.ReleaseAll();
        // The right arrow is not in the changed bindings and still gives 1.
        h.Input.Press(Key.Right);
        h.Step();
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        h.Input.ReleaseAll();
        h.Input.Press(Key.J);
        h.Step();
        Assert.True(input.GetButtonDown("Submit"));
        h.Input.ReleaseAll();
        h.Input.Press(Key.Space);
        h.Step();
        Assert.False(input.GetButtonDown("Submit"));
        h.Input.ReleaseAll();
        h.Input.PressButton(GamepadButton.Start);
        h.Step();
        Assert.True(input.GetButtonDown("Pause"));
    }

    /// <summary>
    /// The rows fail for different reasons. 7, NaN, 3 and 5 are numbers that do not fit, 45 is not
    /// an accepted frame cap, Banana names no key, W is a real key that Move up already holds, and
    /// Escape cannot be bound to Tap.
    /// </summary>
    [Theory]
    [InlineData("MasterVolume", "float", "7")]
    [InlineData("MusicVolume", "float", "NaN")]
    [InlineData("UiScale", "float", "3")]
    [InlineData("FrameCap", "int", "45")]
    [InlineData("Key.Pause", "string", "Banana")]
    [InlineData("Key.Pause", "string", "W")]
    [InlineData("Key.Tap", "string", "Escape")]
    [InlineData("WindowWidth", "int", "5")]
    public void A_saved_value_out_of_range_reads_as_its_default(string key, string kind, string value)
    {
        var store = new MemoryPreferenceStore();
        var full = GameSettings.Prefix + key;
        switch (kind)
        {
            // The invariant culture makes the text parse the same way whatever the machine's
            // locale.
            case "float": store.SetFloat(full, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "int": store.SetInt(full, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: store.SetString(full, value); break;
        }
        // With a height of 600 stored as well, the missing window must come from the width of 5
        // and not from half a placement.
        if (key == "WindowWidth") store.SetInt(GameSettings.Prefix + "WindowHeight", 600);
        var read = GameSettings.Load(store);
        var defaults = new GameSettings();
        // All four values are compared in each row, so one bad entry must not spoil its neighbours
        // either.
        Assert.Equal((defaults.MasterVolume, defaults.MusicVolume, defaults.UiScale, defaults.FrameCap), (read.MasterVolume, read.MusicVolume, read.UiScale, read.FrameCap));
        Assert.Equal(defaults.Bindings, read.Bindings);
        Assert.Null(read.Window);
    }

    [Theory]
    [InlineData(KeyBindings.Pause, Key.W, "W is already used for Move up")]
    [InlineData(KeyBindings.Tap, Key.Enter, "Enter always taps")]
    [InlineData(KeyBindings.MoveUp, Key.Up, "the arrow keys always move")]
    [InlineData(KeyBindings.Pause, Key.F11, "the F keys")]
    public void A_binding_that_clashes_or_is_reserved_is_refused_with_a_message(string action, Key key, string message)
    {
        var bindings = new KeyBindings();
        // Kept so that a refusal can be shown to leave the old key in place.
        var before = bindings[action];
        Assert.False(bindings.TryBind(action, key, out var why));
        Assert.Contains(message, why);
        Assert.Equal(before, bindings[action]);
        // The same action takes K right after the refusal, so it was the key that was refused and
        // not the action.
        Assert.True(bindings.TryBind(action, Key.K, out _));
        Assert.Equal(Key.K, bindings[action]);
    }
}
