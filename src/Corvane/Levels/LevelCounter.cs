using Engine;

namespace Corvane.Levels;

/// <summary>
/// The current level: its index in the current chapter's level list and a global level number that only grows.
/// Both are saved; loading and unloading are announced through <see cref="OnLoadLevel"/> and <see cref="OnUnloadLevel"/>.
/// </summary>
public class LevelCounter : Behaviour, ICounter
{
    public delegate void LevelCounterLoadEvent(LevelBase level);

    private static LevelCounter? instance;

    /// <summary>Raised to load a level.</summary>
    public event LevelCounterLoadEvent? OnLoadLevel;

    /// <summary>Raised with the level being left.</summary>
    public event LevelCounterLoadEvent? OnUnloadLevel;

    /// <summary>Raised when the level index runs past the end of the level list.</summary>
    public event Action? OnLevelsFinish;

    public int numberInChapter;
    public int number;
    public LevelBase[] levels = [];

    /// <summary>The registered counter, or null when none is alive.</summary>
    public static LevelCounter? Instance => IsLive(instance) ? instance : null;

    public static int Number => Instance?.number ?? 0;
    public static int NumberInChapter => Instance?.numberInChapter ?? 0;

    public int LevelNumber => number;
    public int LevelNumberInChapter => numberInChapter;

    /// <summary>The level being played; null only when the level list is empty.</summary>
    public LevelBase? ActualLevel => numberInChapter >= 0 && numberInChapter < levels.Length ? levels[numberInChapter] : null;

    public bool IsTutorialLevel => number == 0;
    public LevelBase[] Levels => levels;

    protected override void Awake()
    {
        if (IsLive(instance) && instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        SceneObject.MarkDontDestroyOnLoad();

        Log.Info("level: levelcounter comecando");
        numberInChapter = Preferences.GetInt(LevelKeys.LevelNumberInChapterKey, 0);
        number = Preferences.GetInt(LevelKeys.LevelNumberKey, 0);
        ClampIndex();
        if (LevelSceneChecker.Instance == null) Load();
    }

    /// <summary>Pulls a saved index that the level data no longer covers back into the list.</summary>
    private void ClampIndex()
    {
        if (numberInChapter >= levels.Length)
        {
            var clamped = Math.Max(levels.Length - 1, 0);
            Log.Info($"level: saved level index {numberInChapter} is beyond the {levels.Length} levels of the chapter; playing index {clamped}");
            numberInChapter = clamped;
        }
        if (numberInChapter < 0)
        {
            Log.Warning($"level: saved level index {numberInChapter} is negative; playing index 0");
            numberInChapter = 0;
        }
        if (number < 0)
        {
            Log.Warning($"level: saved level number {number} is negative; counting from 0");
            number = 0;
        }
    }

    public void Load()
    {
        var level = ActualLevel;
        if (level == null)
        {
            Log.Error("level: the current chapter has no levels; nothing to load");
            return;
        }
        OnLoadLevel?.Invoke(level);
    }

    /// <summary>Raises the load of the given level; the numbers stay.</summary>
    public void Load(LevelBase level) => OnLoadLevel?.Invoke(level);

    public void Unload()
    {
        var level = ActualLevel;
        if (level != null) OnUnloadLevel?.Invoke(level);
    }

    public void Next()
    {
        Unload();
        numberInChapter++;
        number++;
        if (numberInChapter >= levels.Length)
        {
            OnLevelsFinish?.Invoke();
            numberInChapter = 0;
        }
        Preferences.SetInt(LevelKeys.LevelNumberInChapterKey, numberInChapter);
        Preferences.SetInt(LevelKeys.LevelNumberKey, number);
        Preferences.Flush();
        Log.Info(string.Format("level: SAVE number in chapter: {0} number: {1}", numberInChapter, number));
        Load();
    }

    /// <summary>Replays the current level; the numbers stay.</summary>
    public void ResetLevel() => Load();

    public void SetLevels(LevelBase[] newLevels) => levels = newLevels ?? [];

    /// <summary>Writes 0 under both saved level keys (no flush); the live counter keeps its numbers.</summary>
    public static void Clear()
    {
        var store = Instance?.Preferences ?? EngineRuntime.Active?.Preferences;
        if (store == null) return;
        store.SetInt(LevelKeys.LevelNumberInChapterKey, 0);
        store.SetInt(LevelKeys.LevelNumberKey, 0);
    }

    private static bool IsLive(LevelCounter? counter) =>
        counter != null && !counter.IsDestroyed && !counter.SceneObject.IsDestroyed
        && counter.Scene?.Runtime == EngineRuntime.Active;
}
