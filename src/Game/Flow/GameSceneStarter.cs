using Corvane.Levels;
using Engine;

namespace Delvrun;

/// <summary>
/// Sits in the game scene next to its level manager. When the game scene is loaded again while an older level manager
/// lives on (a restart from the debug panel), the new manager destroys itself; this replays the current level so the
/// game does not stop on an empty scene.
/// </summary>
public class GameSceneStarter : Behaviour
{
    public SceneObject? levelManager;

    protected override void Start()
    {
        if (levelManager == null || !levelManager.IsPendingDestroy && !levelManager.IsDestroyed) return;
        Log.Info("level: the game scene was loaded again; replaying the current level");
        LevelEvents.ResetLevel();
    }
}
