using Engine;

namespace Delvrun;

/// <summary>
/// The runtime's settings: read from the store and applied once when the game starts, then changed through
/// <see cref="Change"/>, which saves and applies at once. The window's last placement and fullscreen state are
/// saved when the game quits.
/// </summary>
public sealed class Settings
{
    private readonly EngineRuntime runtime;

    private Settings(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Current = GameSettings.Load(runtime.Preferences);
        Current.Apply(runtime);
        runtime.Application.Quitting += SaveWindow;
    }

    /// <summary>The settings of a runtime, loaded and applied on first use.</summary>
    public static Settings Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new Settings(r));

    /// <summary>Replays the first-run lessons. The lesson code sets this; the settings screen's button calls it.</summary>
    public Action? ReplayLessons { get; set; }

    public GameSettings Current { get; private set; }

    /// <summary>Raised after a change was saved and applied.</summary>
    public event Action<GameSettings>? Changed;

    public void Change(Action<GameSettings> edit)
    {
        var next = Current.Clone();
        edit(next);
        Current = next;
        Current.Save(runtime.Preferences);
        Current.Apply(runtime);
        Changed?.Invoke(Current);
    }

    /// <summary>
    /// Deletes the saved game (levels, currencies, tiles, lessons, analytics marks) and keeps the settings; the
    /// caller restarts the game scene.
    /// </summary>
    public void ResetProgress()
    {
        var keep = Current.Clone();
        keep.Window = runtime.Application.Window.Current ?? keep.Window;
        runtime.Preferences.DeleteAll();
        keep.Save(runtime.Preferences);
        runtime.Preferences.Flush();
        runtime.Log.Info("settings: progress reset; the settings were kept");
    }

    private void SaveWindow()
    {
        var window = runtime.Application.Window;
        if (window.Current == null && window.FullScreen == Current.FullScreen) return;
        Current.Window = window.Current ?? Current.Window;
        Current.FullScreen = window.FullScreen;
        Current.Save(runtime.Preferences);
    }
}
