using Corvane.Levels;
using Engine;

namespace Delvrun.ProgressBar;

/// <summary>
/// Connects the bar to the level lifecycle: rebuilt for the current chapter on every level load, animated on a win.
/// The slot count is the number of levels of the chapter being played.
/// </summary>
public class BarLevelEvents : Behaviour
{
    public BarController? barController;
    public ChapterCounter? chapterCounter;

    protected override void Awake()
    {
        barController ??= GetComponent<BarController>();
        chapterCounter ??= ChapterCounter.Instance ?? FindObjectOfType<ChapterCounter>();
        LevelEvents.OnLoadLevel += OnLoadLevel;
        LevelEvents.OnStartLevel += OnStartLevel;
        LevelEvents.OnWinLevel += OnWinLevel;
        LevelEvents.OnLoseLevel += OnLoseLevel;
        LevelEvents.OnNextLevel += OnNextLevel;
    }

    protected override void Start() => SetupBar();

    protected override void OnDestroy()
    {
        LevelEvents.OnLoadLevel -= OnLoadLevel;
        LevelEvents.OnStartLevel -= OnStartLevel;
        LevelEvents.OnWinLevel -= OnWinLevel;
        LevelEvents.OnLoseLevel -= OnLoseLevel;
        LevelEvents.OnNextLevel -= OnNextLevel;
    }

    /// <summary>The number of slots: the levels of the chapter being played (at least one).</summary>
    public int SlotCount()
    {
        var counter = chapterCounter.Exists() ? chapterCounter : ChapterCounter.Instance;
        var levels = counter?.ActualChapter?.Levels.Length ?? 0;
        return Math.Max(levels, 1);
    }

    private void SetupBar() => barController?.Setup(SlotCount(), LevelCounter.NumberInChapter, LevelCounter.Number);

    private void OnLoadLevel() => SetupBar();

    private void OnWinLevel() => barController?.AnimateNextLevel(LevelCounter.Number, LevelCounter.NumberInChapter);

    private void OnStartLevel() { }

    private void OnLoseLevel() { }

    private void OnNextLevel() { }
}
