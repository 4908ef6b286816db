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
        {
            Instantiate(levelManager, levelManager.Transform.Position, levelManager.Transform.Rotation);
            PointCountersAtThisScene();
        }
    }

    /// <summary>
    /// The counters of the manager brought here start from the saved level, which need not be this scene's: when the
    /// chapters list this scene, they are pointed at it (in memory), so it is named, counted and followed as itself.
    /// </summary>
    private void PointCountersAtThisScene()
    {
        var chapters = ChapterCounter.Instance;
        var levels = LevelCounter.Instance;
        var name = Scene?.Name;
        if (chapters == null || levels == null || name == null) return;
        if (levels.ActualLevel is Multi.LevelScene current && current.sceneName == name) return;
        var before = 0;
        for (var c = 0; c < chapters.chapters.Length; c++)
        {
            var list = chapters.chapters[c].Levels;
            for (var i = 0; i < list.Length; i++)
            {
                if (list[i] is not Multi.LevelScene level || level.sceneName != name) continue;
                chapters.Unload();
                chapters.chapterNumberInList = c;
                chapters.number = c;
                chapters.Load(); // hands this chapter's levels to the level counter
                levels.numberInChapter = i;
                levels.number = before + i;
                Log.Info($"level: '{name}' started on its own plays as level {levels.number + 1} (chapter {c + 1}, level {i + 1})");
                return;
            }
            before += list.Length;
        }
    }
}
