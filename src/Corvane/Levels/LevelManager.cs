using Engine;

namespace Corvane.Levels;

/// <summary>
/// Builds the level manager: one scene object, kept across scene loads, whose components are created in the order
/// the first load needs: the random chapter pool (when there is one) before the chapter counter, the chapter
/// counter before the level counter, and the level events, the pauser and the level changer before the level
/// counter, so that they all hear its first load.
/// </summary>
public static class LevelManager
{
    public const string ObjectName = "LevelManager";

    /// <summary>Creates the level manager in <paramref name="scene"/> and wakes it (the level counter raises its first load).</summary>
    public static SceneObject Create<TChanger>(Scene scene, ChapterBase[] chapters, ChapterBase[]? randomChapters = null,
        Action<SceneObject>? configure = null)
        where TChanger : LevelChanger, new()
    {
        var so = scene.CreateObject(ObjectName);
        // nothing wakes while the object is inactive; activating it wakes the components in the order they were added
        so.SetActive(false);
        AddComponents<TChanger>(so, chapters, randomChapters);
        configure?.Invoke(so);
        so.SetActive(true);
        return so;
    }

    /// <summary>
    /// A template of the level manager, for a <see cref="LevelSceneChecker"/> that lets a level scene be played on its
    /// own. Its copies wake their components in the same order.
    /// </summary>
    public static SceneObject CreateTemplate<TChanger>(ChapterBase[] chapters, ChapterBase[]? randomChapters = null)
        where TChanger : LevelChanger, new()
    {
        var so = SceneObject.CreateTemplate(ObjectName);
        AddComponents<TChanger>(so, chapters, randomChapters);
        return so;
    }

    private static void AddComponents<TChanger>(SceneObject so, ChapterBase[] chapters, ChapterBase[]? randomChapters)
        where TChanger : LevelChanger, new()
    {
        if (randomChapters != null) so.AddComponent<RandomChapters>().chapters = randomChapters;
        so.AddComponent<ChapterCounter>().chapters = chapters;
        so.AddComponent<LevelEvents>();
        so.AddComponent<LevelPauser>();
        so.AddComponent<TChanger>();
        so.AddComponent<LevelCounter>();
    }
}
