/*
 * Listens to the static level events and, for each one whose option is switched on, moves a paused
 * flag. Those handlers and the static Pause, Resume and TogglePause all end in SetPaused, which
 * raises the matching event. With no live instance, Paused reads false and setting it does
 * nothing.
 */
namespace Corvane.Levels;

/// <summary>Turns level events into a paused flag with events of its own. The flag stops nothing by itself.</summary>
public class LevelPauser : Singleton<LevelPauser>
{
    public static event Action? OnPaused;
    public static event Action? OnResume;

    public bool pauseOnLoad;
    public bool resumeOnStart;
    public bool pauseOnWin;
    public bool pauseOnLose;
    public bool paused;

    public static bool Paused
    {
        get => Instance?.paused ?? false;
        private set
        {
            var pauser = Instance;
            if (pauser == null) return;
            pauser.SetPaused(value);
        }
    }

    private void SetPaused(bool value)
    {
        // Repeating the current value raises no event, so OnPaused and OnResume strictly
        // alternate.
        if (paused == value) return;
        // The event goes out before the flag changes, so a handler that reads Paused still sees
        // the old value.
        if (value) OnPaused?.Invoke();
        else OnResume?.Invoke();
        paused = value;
    }

    protected override void Awake()
    {
        base.Awake();
        LevelEvents.OnLoadLevel += Loadlevel;
        LevelEvents.OnStartLevel += StartLevel;
        LevelEvents.OnWinLevel += WinLevel;
        LevelEvents.OnLoseLevel += LoseLevel;
    }

    private void Loadlevel()
    {
        if (pauseOnLoad && !paused) SetPaused(true);
    }

    private void StartLevel()
    {
        // Starting a level lifts a pause whatever caused it, including a manual Pause.
        if (resumeOnStart && paused) SetPaused(false);
    }

    private void WinLevel()
    {
        if (pauseOnWin && !paused) SetPaused(true);
    }

    private void LoseLevel()
    {
        if (pauseOnLose && !paused) SetPaused(true);
    }

    public static void Pause() => Paused = true;

    public static void Resume() => Paused = false;

    public static void TogglePause() => Paused = !Paused;

    internal static void ClearEvents()
    {
        OnPaused = null;
        OnResume = null;
    }
}
