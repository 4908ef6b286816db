using Engine;

namespace Delvrun;

/// <summary>The hub that broadcasts pause and resume. The first one created is registered; it lives with its scene.</summary>
public class GameState : Behaviour
{
    private static GameState? instace;

    public static event Action? OnPauseGame;
    public static event Action? OnUnPauseGame;

    /// <summary>The registered game state, or null when none is alive.</summary>
    public static GameState? Instace =>
        instace != null && !instace.IsDestroyed && !instace.SceneObject.IsDestroyed && instace.Scene?.Runtime == EngineRuntime.Active
            ? instace : null;

    protected override void Awake()
    {
        if (Instace == null) instace = this;
    }

    public void PauseGame() => OnPauseGame?.Invoke();

    public void UnPauseGame() => OnUnPauseGame?.Invoke();

    internal static void ClearEvents()
    {
        OnPauseGame = null;
        OnUnPauseGame = null;
    }
}
