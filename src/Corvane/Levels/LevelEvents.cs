using Corvane.Levels.States;
using Engine;

namespace Corvane.Levels;

/// <summary>
/// The state machine of the level being played and the hub of static events through which the game learns that a
/// level was loaded, started, won, lost, left for the next one or reset. Each transition raises its event before
/// the state changes, so subscribers still read the old state.
/// </summary>
public class LevelEvents : Singleton<LevelEvents>
{
    public delegate void LevelEvent();

    public delegate void LevelStateEvent(LevelState oldState, LevelState newState);

    public static event LevelEvent? OnLoadLevel;
    public static event LevelEvent? OnStartLevel;
    public static event LevelEvent? OnNextLevel;
    public static event LevelEvent? OnWinLevel;
    public static event LevelEvent? OnResetLevel;
    public static event LevelEvent? OnLoseLevel;

    /// <summary>Raised on every assignment of the state, also when the state does not change.</summary>
    public static event LevelStateEvent? OnStateChanged;

    public LevelState actualState = LevelState.LOADED;
    public LevelCounter? levelCounter;

    public static LevelState ActualState
    {
        get => Instance?.actualState ?? LevelState.LOADED;
        private set
        {
            var events = Instance;
            if (events == null) return;
            OnStateChanged?.Invoke(events.actualState, value);
            events.actualState = value;
        }
    }

    public static bool IsWon => ActualState == LevelState.WON;
    public static bool IsLose => ActualState == LevelState.LOSE;
    public static bool IsStarted => ActualState != LevelState.LOADED;

    private ApplicationInfo? quitWatched;

    protected override void Awake()
    {
        base.Awake();
        levelCounter = GetComponent<LevelCounter>();
        if (levelCounter != null) levelCounter.OnLoadLevel += HandleLoadLevel;
        quitWatched = Runtime.Application;
        quitWatched.Quitting += MoveOnFromWinAtQuit;
    }

    protected override void OnDestroy()
    {
        if (quitWatched != null) quitWatched.Quitting -= MoveOnFromWinAtQuit;
        quitWatched = null;
    }

    /// <summary>
    /// A level won while its win card is still up when the game quits moves on as the card would have (the next
    /// level is saved as the progress and the won level's own saves are cleared), so a won level stays won. This runs
    /// after every behaviour's own quit, so nothing saved from the won level afterwards undoes it.
    /// </summary>
    private void MoveOnFromWinAtQuit()
    {
        if (Instance != this || !IsWon) return;
        Log.Info("level: quitting with the level won: moving on to the next level");
        NextLevel();
    }

    private static void HandleLoadLevel(LevelBase level)
    {
        OnLoadLevel?.Invoke();
        ActualState = LevelState.LOADED;
    }

    public static void StartLevel()
    {
        if (Instance == null || ActualState != LevelState.LOADED) return;
        OnStartLevel?.Invoke();
        ActualState = LevelState.STARTED;
    }

    public static void WinLevel()
    {
        if (Instance == null || ActualState == LevelState.LOADED) return;
        OnWinLevel?.Invoke();
        ActualState = LevelState.WON;
    }

    public static void LoseLevel()
    {
        if (Instance == null || ActualState == LevelState.LOADED) return;
        OnLoseLevel?.Invoke();
        ActualState = LevelState.LOSE;
    }

    public static void NextLevel()
    {
        var events = Instance;
        if (events == null || ActualState != LevelState.WON) return;
        events.levelCounter?.Next();
        OnNextLevel?.Invoke();
        ActualState = LevelState.LOADED;
    }

    public static void ResetLevel()
    {
        var events = Instance;
        if (events == null) return;
        events.levelCounter?.ResetLevel();
        OnResetLevel?.Invoke();
        ActualState = LevelState.LOADED;
    }

    /// <summary>Loads the given level through the level counter; the numbers stay.</summary>
    public static void LoadLevel(LevelBase levelBase) => Instance?.levelCounter?.Load(levelBase);

    /// <summary>Drops every subscriber of the static events (tests start from a clean slate).</summary>
    internal static void ClearEvents()
    {
        OnLoadLevel = null;
        OnStartLevel = null;
        OnNextLevel = null;
        OnWinLevel = null;
        OnResetLevel = null;
        OnLoseLevel = null;
        OnStateChanged = null;
    }
}
