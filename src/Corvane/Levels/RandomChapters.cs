using Engine;

namespace Corvane.Levels;

/// <summary>
/// After the last fixed chapter, plays random chapters from a pool of its own, never the same one twice in a row.
/// Must be created before the <see cref="ChapterCounter"/> on the same scene object.
/// </summary>
public class RandomChapters : Behaviour
{
    public ChapterBase[] chapters = [];
    public int index;
    public ChapterCounter? chapterCounter;

    public ChapterBase[] Chapters => chapters;

    /// <summary>True once the saved chapter number has passed the chapter counter's current list.</summary>
    private bool IsRandomizing =>
        chapterCounter != null
        && Preferences.GetInt(LevelKeys.ChapterNumberKey, 0) >= chapterCounter.chapters.Length;

    protected override void Awake()
    {
        chapterCounter = GetComponent<ChapterCounter>();
        if (chapterCounter == null)
        {
            Log.Error("level: RandomChapters needs a ChapterCounter on the same object");
            return;
        }
        chapterCounter.OnChaptersFinish += ChaptersFinish;
        if (IsRandomizing)
        {
            var fresh = Random.Range(0, chapters.Length);
            index = Preferences.GetInt(LevelKeys.LastRandomChapterIndexKey, fresh);
            LoadIndex(index);
        }
    }

    private void LoadIndex(int i)
    {
        if (chapters.Length == 0 || chapterCounter == null)
        {
            Log.Error("level: RandomChapters has no chapters to pick from");
            return;
        }
        if (i < 0 || i >= chapters.Length)
        {
            Log.Info($"level: saved random chapter index {i} is outside the pool of {chapters.Length}; playing index 0");
            i = 0;
            index = 0;
        }
        Preferences.SetInt(LevelKeys.LastRandomChapterIndexKey, i);
        Preferences.Flush();
        chapterCounter.chapters = [chapters[i]];
    }

    private void ChaptersFinish()
    {
        if (IsRandomizing) index = GetRandomIndexWithoutLast(Random, index, chapters.Length);
        else index = Random.Range(0, chapters.Length);
        LoadIndex(index);
    }

    public void SetChapters(ChapterBase[] newChapters) => chapters = newChapters ?? [];

    /// <summary>Writes 0 under the saved random chapter index.</summary>
    public static void Clear() => EngineRuntime.Active?.Preferences.SetInt(LevelKeys.LastRandomChapterIndexKey, 0);

    /// <summary>A uniform pick in [0, length) that is never <paramref name="lastIndex"/>; lastIndex itself when length is below 2.</summary>
    public static int GetRandomIndexWithoutLast(RandomSource random, int lastIndex, int length)
    {
        if (length < 2) return lastIndex;
        var a = random.Range(0, length - 1);
        return a >= lastIndex ? a + 1 : a;
    }
}
