using Engine;

namespace Delvrun;

/// <summary>Pause and resume for buttons, on the registered <see cref="GameState"/>.</summary>
public class PauseGameController : Behaviour
{
    public void PauseGame()
    {
        if (GameState.Instace is { } state) state.PauseGame();
        else Log.Warning("pause: no GameState in this scene");
    }

    public void UnPauseGame()
    {
        if (GameState.Instace is { } state) state.UnPauseGame();
        else Log.Warning("pause: no GameState in this scene");
    }
}
