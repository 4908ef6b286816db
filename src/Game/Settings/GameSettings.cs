using Engine;

namespace Delvrun;

/// <summary>
/// The player's settings: volumes and mute, fullscreen, vsync, frame cap, UI size, key bindings and where the
/// window was. Saved in the store under "Delvrun.Settings." keys; a value that is missing or out of range (a store
/// edited by hand) reads as its default. <see cref="Apply"/> hands them to the engine at once.
/// </summary>
public sealed class GameSettings
{
    public const string Prefix = "Delvrun.Settings.";

    /// <summary>The frame caps the screen offers; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;

    public float MasterVolume = 0.8f;
    public float MusicVolume = 0.6f;
    public float EffectsVolume = 0.8f;
    public bool Muted;
    public bool FullScreen;
    public bool VSync = true;
    public int FrameCap = 60;
    public float UiScale = 1f;
    public Dictionary<string, Key> Bindings = KeyBindings.Defaults.ToDictionary(d => d.Action, d => d.Default, StringComparer.Ordinal);
    public WindowPlacement? Window;

    public static GameSettings Load(IPreferenceStore store)
    {
        var s = new GameSettings();
        s.MasterVolume = Volume(store, "MasterVolume", s.MasterVolume);
        s.MusicVolume = Volume(store, "MusicVolume", s.MusicVolume);
        s.EffectsVolume = Volume(store, "EffectsVolume", s.EffectsVolume);
        s.Muted = store.GetInt(Prefix + "Muted", 0) == 1;
        s.FullScreen = store.GetInt(Prefix + "FullScreen", 0) == 1;
        s.VSync = store.GetInt(Prefix + "VSync", 1) == 1;
        var cap = store.GetInt(Prefix + "FrameCap", s.FrameCap);
        s.FrameCap = FrameCaps.Contains(cap) ? cap : 60;
        var ui = store.GetFloat(Prefix + "UiScale", 1f);
        s.UiScale = float.IsFinite(ui) && ui >= MinUiScale && ui <= MaxUiScale ? ui : 1f;

        // bindings are read as a whole: one that is unknown or clashes with another leaves the defaults
        var read = new Dictionary<string, Key>(StringComparer.Ordinal);
        var known = true;
        foreach (var (action, _) in KeyBindings.Defaults)
        {
            var name = store.GetString(Prefix + "Key." + action, "");
            if (name.Length == 0) continue;
            if (Enum.TryParse<Key>(name, ignoreCase: false, out var key) && Enum.IsDefined(key)) read[action] = key;
            else known = false;
        }
        var bindings = new KeyBindings();
        if (known && bindings.TrySetAll(read, out _))
            foreach (var (action, key) in bindings.All) s.Bindings[action] = key;

        if (store.HasKey(Prefix + "WindowWidth"))
        {
            var w = store.GetInt(Prefix + "WindowWidth");
            var h = store.GetInt(Prefix + "WindowHeight");
            if (w is >= 320 and <= 16384 && h is >= 200 and <= 16384)
                s.Window = new WindowPlacement(store.GetInt(Prefix + "WindowX"), store.GetInt(Prefix + "WindowY"), w, h);
        }
        return s;
    }

    /// <summary>Writes every setting (the store reaches disk within a second, and at quit; a dragged slider writes often).</summary>
    public void Save(IPreferenceStore store)
    {
        store.SetFloat(Prefix + "MasterVolume", MasterVolume);
        store.SetFloat(Prefix + "MusicVolume", MusicVolume);
        store.SetFloat(Prefix + "EffectsVolume", EffectsVolume);
        store.SetInt(Prefix + "Muted", Muted ? 1 : 0);
        store.SetInt(Prefix + "FullScreen", FullScreen ? 1 : 0);
        store.SetInt(Prefix + "VSync", VSync ? 1 : 0);
        store.SetInt(Prefix + "FrameCap", FrameCap);
        store.SetFloat(Prefix + "UiScale", UiScale);
        foreach (var (action, key) in Bindings) store.SetString(Prefix + "Key." + action, key.ToString());
        if (Window is { } p)
        {
            store.SetInt(Prefix + "WindowX", p.X);
            store.SetInt(Prefix + "WindowY", p.Y);
            store.SetInt(Prefix + "WindowWidth", p.Width);
            store.SetInt(Prefix + "WindowHeight", p.Height);
        }
    }

    /// <summary>Hands every setting to the engine: the mixer, the frame rate, the window, the UI size and the keys.</summary>
    public void Apply(EngineRuntime runtime)
    {
        var mixer = AudioMixer.Of(runtime);
        mixer.MasterVolume = MasterVolume;
        mixer.MusicVolume = MusicVolume;
        mixer.EffectsVolume = EffectsVolume;
        mixer.Muted = Muted;
        runtime.Application.TargetFrameRate = FrameCap;
        var window = runtime.Application.Window;
        window.FullScreen = FullScreen;
        window.VSync = VSync;
        window.Placement ??= Window;
        runtime.Screen.UiScale = UiScale;
        var keys = runtime.Input.Bindings;
        if (!keys.TrySetAll(Bindings, out var why)) runtime.Log.Warning($"settings: the saved keys are not used ({why})");
    }

    public GameSettings Clone()
    {
        var c = (GameSettings)MemberwiseClone();
        c.Bindings = new Dictionary<string, Key>(Bindings, StringComparer.Ordinal);
        return c;
    }

    private static float Volume(IPreferenceStore store, string name, float fallback)
    {
        var v = store.GetFloat(Prefix + name, fallback);
        return float.IsFinite(v) && v >= 0 && v <= 1 ? v : fallback;
    }
}
