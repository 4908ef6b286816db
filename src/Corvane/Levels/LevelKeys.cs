/*
 * Names under which the counters read and write their progress; renaming a string makes existing
 * saves read as the default 0, restarting that count.
 */
namespace Corvane.Levels;

/// <summary>The saved-preferences keys of the level and chapter counters.</summary>
public static class LevelKeys
{
    public const string LevelNumberInChapterKey = "Corvane.Levels.LevelNumberInChapter";
    public const string LevelNumberKey = "Corvane.Levels.LevelNumber";
    public const string ChapterNumberInListKey = "Corvane.Levels.ChapterNumberInList";
    public const string ChapterNumberKey = "Corvane.Levels.ChapterNumber";
    public const string LastRandomChapterIndexKey = "Corvane.Levels.LastRandomChapterIndex";
}
