using Corvane.Levels;
using Corvane.Levels.Multi;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// A chapter of generated levels, played after the hand-made chapters (listed among the chapter list's random
/// chapters). Each time it is loaded its <see cref="levelsPerChapter"/> levels are the next global level numbers,
/// each its own generated level (<see cref="EndlessLevels"/>), so the game never replays a map and never repeats one.
/// </summary>
public sealed class EndlessChapter : ChapterBase
{
    public string chapterName = "The Deep";
    public int levelsPerChapter = 5;

    public override LevelBase[] Levels => levels;

    public override void Load()
    {
        var runtime = EngineRuntime.Active;
        if (runtime == null) return;
        var first = FirstLevelNumber(runtime);
        var endless = EndlessLevels.Of(runtime);
        var count = Math.Max(1, levelsPerChapter);
        levels = new LevelBase[count];
        for (var i = 0; i < count; i++)
        {
            var g = first + i;
            endless.Prepare(g);
            var sceneName = EndlessLevels.SceneName(g);
            levels[i] = new LevelScene { Name = sceneName, levelName = sceneName, sceneName = sceneName };
        }
    }

    public override void Unload() { }

    /// <summary>
    /// The global number of the chapter's first level: while the level counter moves on from the last chapter its
    /// number is already the next level's; at start-up (the counter not yet awake) the saved numbers tell.
    /// </summary>
    private int FirstLevelNumber(EngineRuntime runtime)
    {
        var counter = LevelCounter.Instance;
        if (counter != null)
            return counter.numberInChapter >= counter.levels.Length ? counter.number : counter.number - counter.numberInChapter;
        var store = runtime.Preferences;
        var number = store.GetInt(LevelKeys.LevelNumberKey, 0);
        var inChapter = store.GetInt(LevelKeys.LevelNumberInChapterKey, 0);
        return Math.Max(0, number - Math.Clamp(inChapter, 0, Math.Max(0, levelsPerChapter - 1)));
    }
}
