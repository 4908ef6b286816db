using Engine;

namespace Corvane.Levels.Utils;

/// <summary>
/// Forwards the static level events to callback lists set on this component. The list named OnLoadLevel runs when
/// the game moves on to the next level, not at the first load after start-up.
/// </summary>
public class LevelWiredEvents : Behaviour
{
    public Action? OnLoadLevel;
    public Action? OnStartLevel;
    public Action? OnWinLevel;
    public Action? OnLoseLevel;
    public Action? OnResetLevel;

    protected override void Awake()
    {
        LevelEvents.OnNextLevel += InvokeLoadLevel;
        LevelEvents.OnStartLevel += InvokeStartLevel;
        LevelEvents.OnWinLevel += InvokeWinLevel;
        LevelEvents.OnLoseLevel += InvokeLoseLevel;
        LevelEvents.OnResetLevel += InvokeResetLevel;
    }

    protected override void OnDestroy()
    {
        LevelEvents.OnNextLevel -= InvokeLoadLevel;
        LevelEvents.OnStartLevel -= InvokeStartLevel;
        LevelEvents.OnWinLevel -= InvokeWinLevel;
        LevelEvents.OnLoseLevel -= InvokeLoseLevel;
        LevelEvents.OnResetLevel -= InvokeResetLevel;
    }

    private void InvokeLoadLevel() => OnLoadLevel?.Invoke();
    private void InvokeStartLevel() => OnStartLevel?.Invoke();
    private void InvokeWinLevel() => OnWinLevel?.Invoke();
    private void InvokeLoseLevel() => OnLoseLevel?.Invoke();
    private void InvokeResetLevel() => OnResetLevel?.Invoke();
}
