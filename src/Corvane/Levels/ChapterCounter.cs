/*
 * Restores the saved chapter position on waking, pulls it into range and passes that chapter's
 * levels to the level counter. From Start on, the level counter's OnLevelsFinish drives Next,
 * which advances, saves and loads the following chapter. That event is raised inside the level
 * counter's own Next, before it resets its index and loads, so the new list is in place in time.
 * Awake must run before the level counter's Awake, which clamps its saved index against the list
 * set here.
 */
using Engine;

namespace Corvane.Levels;

/// <summary>
/// The current chapter: its index in the chapter list and a global chapter number that only grows. Both are saved.
/// Loading a chapter hands its levels to the <see cref="LevelCounter"/> on the same scene object.
/// </summary>
public class ChapterCounter : Behaviour, ICounter
{
    public delegate void ChapterCounterLoadEvent(ChapterBase level);

    private static ChapterCounter? instance;

    public event ChapterCounterLoadEvent? OnLoad;
    public event ChapterCounterLoadEvent? OnUnload;

    /// <summary>Raised when the chapter index runs past the end of <see cref="chapters"/>.</summary>
    public event Action? OnChaptersFinish;

    public ChapterBase[] chapters = [];
    public int chapterNumberInList;
    public int number;
    public LevelCounter? levelCounter;

    /// <summary>
    /// Filtered through IsLive, so a destroyed counter or one from another runtime reads as null
    /// and the static numbers fall back to 0.
    /// </summary>
    public static ChapterCounter? Instance => IsLive(instance) ? instance : null;
    public static int Number => Instance?.number ?? 0;
    public static int NumberInList => Instance?.chapterNumberInList ?? 0;

    public int ChapterNumber => number;
    public int ChapterNumberInList => chapterNumberInList;

    /// <summary>The chapter being played; null only when the chapter list is empty.</summary>
    public ChapterBase? ActualChapter =>
        chapterNumberInList >= 0 && chapterNumberInList < chapters.Length ? chapters[chapterNumberInList] : null;

    public ChapterBase[] Chapters => chapters;

    protected override void Awake()
    {
        // A second live counter removes its whole scene object, sibling components included, and
        // leaves the saved position untouched.
        if (IsLive(instance) && instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        SceneObject.MarkDontDestroyOnLoad();

        Log.Info("level: chaptercounter comecando");
        chapterNumberInList = Preferences.GetInt(LevelKeys.ChapterNumberInListKey, 0);
        number = Preferences.GetInt(LevelKeys.ChapterNumberKey, 0);
        levelCounter = GetComponent<LevelCounter>();
        // With 3 chapters a saved index of 5 becomes 2; with none it becomes 0. The corrected
        // index reaches the store only at the following Next.
        if (chapterNumberInList >= chapters.Length)
        {
            var clamped = Math.Max(chapters.Length - 1, 0);
            Log.Info($"level: saved chapter index {chapterNumberInList} is beyond the {chapters.Length} chapters; playing index {clamped}");
            chapterNumberInList = clamped;
        }
        if (chapterNumberInList < 0)
        {
            Log.Warning($"level: saved chapter index {chapterNumberInList} is negative; playing index 0");
            chapterNumberInList = 0;
        }
        if (number < 0)
        {
            Log.Warning($"level: saved chapter number {number} is negative; counting from 0");
            number = 0;
        }
        Load();
    }

    protected override void Start()
    {
        if (levelCounter != null) levelCounter.OnLevelsFinish += Next;
    }

    public void Load()
    {
        var chapter = ActualChapter;
        if (chapter == null)
        {
            Log.Error("level: there are no chapters; no levels to play");
            return;
        }
        // Subscribers hear of the chapter before its own Load runs and before the level counter
        // has its levels.
        OnLoad?.Invoke(chapter);
        chapter.Load();
        var chapterLevels = chapter.Levels;
        if (chapterLevels.Length == 0)
        {
            // a chapter without levels cannot be played: fall back to the first level of the game
            var fallback = chapters.FirstOrDefault(c => c.Levels.Length > 0);
            Log.Error($"level: chapter '{chapter.Name}' has no levels; playing "
                + (fallback == null ? "nothing, no chapter has levels" : $"the levels of '{fallback.Name}'"));
            chapterLevels = fallback?.Levels ?? [];
        }
        // This only swaps the list; the level counter raises the level load itself.
        levelCounter?.SetLevels(chapterLevels);
    }

    public void Unload()
    {
        var chapter = ActualChapter;
        if (chapter == null) return;
        chapter.Unload();
        OnUnload?.Invoke(chapter);
    }

    /// <summary>
    /// Unload comes first because it finds the chapter through the index about to change. With 3
    /// chapters, index 2 and number 7 become index 0 and number 8.
    /// </summary>
    public void Next()
    {
        Unload();
        chapterNumberInList++;
        number++;
        if (chapterNumberInList >= chapters.Length)
        {
            // Raised before the wrap to 0, so a handler may call SetChapters and the Load below
            // starts at the new list's first chapter.
            OnChaptersFinish?.Invoke();
            chapterNumberInList = 0;
        }
        Preferences.SetInt(LevelKeys.ChapterNumberInListKey, chapterNumberInList);
        Preferences.SetInt(LevelKeys.ChapterNumberKey, number);
        Preferences.Flush();
        Load();
    }

    /// <summary>
    /// Neither reloads nor clamps the index; null becomes an empty list.
    /// </summary>
    public void SetChapters(ChapterBase[] newChapters) => chapters = newChapters ?? [];

    /// <summary>Writes 0 under both saved chapter keys (no flush).</summary>
    public static void Clear()
    {
        // Only the store is reset: a live counter keeps its fields, and its following Next writes
        // them back.
        var store = Instance?.Preferences ?? EngineRuntime.Active?.Preferences;
        if (store == null) return;
        store.SetInt(LevelKeys.ChapterNumberInListKey, 0);
        store.SetInt(LevelKeys.ChapterNumberKey, 0);
    }

    private static bool IsLive(ChapterCounter? counter) =>
        counter != null && !counter.IsDestroyed && !counter.SceneObject.IsDestroyed
        && counter.Scene?.Runtime == EngineRuntime.Active;
}
