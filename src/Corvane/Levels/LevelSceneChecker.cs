using Engine;

namespace Corvane.Levels;

/// <summary>
/// Placed in a level scene, brings a level manager with it when none is running, so the scene can be played on its
/// own. The newest checker wins.
/// </summary>
public class LevelSceneChecker : Behaviour
{
    private static LevelSceneChecker? instance;

    /// <summary>The level manager to create when none exists.</summary>
    public SceneObject? levelManager;

    public static LevelSceneChecker? Instance =>
        instance != null && !instance.IsDestroyed && !instance.SceneObject.IsDestroyed
        && !instance.SceneObject.IsPendingDestroy && instance.Scene?.Runtime == EngineRuntime.Active
            ? instance : null;

    protected override void Awake()
    {
        var previous = Instance;
        if (previous != null && previous != this) previous.SceneObject.Destroy();
        instance = this;
        if (LevelEvents.Instance == null && levelManager != null)
            Instantiate(levelManager, levelManager.Transform.Position, levelManager.Transform.Rotation);
    }
}
