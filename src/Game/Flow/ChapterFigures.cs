using Corvane.Bank;
using Corvane.Levels;
using Engine;

namespace Delvrun;

/// <summary>
/// Counts what the player does in the current chapter: the game seconds played (from the tap to the win, paused time
/// left out), the gems picked up and the coins earned (spending and selling take nothing off). The figures are saved,
/// so a restart mid-chapter goes on counting from where it was. When the last level of a chapter is won, the figures
/// become the chapter's card (saved too, until the next level starts) and the count begins again for the next chapter.
/// One lives in every level scene.
/// </summary>
public sealed class ChapterFigures : Behaviour
{
    public const string TimeKey = "Chapter figures time";
    public const string GemsKey = "Chapter figures gems";
    public const string CoinsKey = "Chapter figures coins";

    /// <summary>The finished chapter's name while its card waits to be shown; the card's figures are under the keys below.</summary>
    public const string CardNameKey = "Chapter card name";
    public const string CardTimeKey = "Chapter card time";
    public const string CardGemsKey = "Chapter card gems";
    public const string CardCoinsKey = "Chapter card coins";

    /// <summary>Seconds of play between two writes of the running time (gems and coins are written as they come).</summary>
    private const float SaveEvery = 2f;

    private Currency? coins;
    private Currency? gems;
    private float unsaved;

    /// <summary>The figures of a finished chapter, as its card shows them.</summary>
    public sealed record Card(string Chapter, float Seconds, int Gems, int Coins);

    public float Seconds => Preferences.GetFloat(TimeKey, 0f) + unsaved;
    public int Gems => Preferences.GetInt(GemsKey, 0);
    public int Coins => Preferences.GetInt(CoinsKey, 0);

    /// <summary>The card of the chapter last finished, while it waits to be shown; null when none waits.</summary>
    public static Card? PendingCard(IPreferenceStore store) =>
        store.HasKey(CardNameKey)
            ? new Card(store.GetString(CardNameKey), store.GetFloat(CardTimeKey), store.GetInt(CardGemsKey), store.GetInt(CardCoinsKey))
            : null;

    /// <summary>Forgets the waiting card (it has been seen).</summary>
    public static void ClearCard(IPreferenceStore store)
    {
        if (!store.HasKey(CardNameKey)) return;
        foreach (var key in new[] { CardNameKey, CardTimeKey, CardGemsKey, CardCoinsKey }) store.DeleteKey(key);
        store.Flush();
    }

    protected override void Awake()
    {
        var inventory = PlayerInventoryManager.Instance?.Inventory
            ?? Runtime.Services.Get<Content.ContentSet>()?.OfType<InventorySO>().FirstOrDefault();
        coins = inventory?.Coins;
        gems = inventory?.Gems;
        if (coins != null) coins.OnUpdateCurrency += CoinsChanged;
        if (gems != null) gems.OnUpdateCurrency += GemsChanged;
        LevelEvents.OnWinLevel += Won;
    }

    protected override void OnDestroy()
    {
        if (coins != null) coins.OnUpdateCurrency -= CoinsChanged;
        if (gems != null) gems.OnUpdateCurrency -= GemsChanged;
        LevelEvents.OnWinLevel -= Won;
        SaveTime();
    }

    private void CoinsChanged(int old, int now) => AddGain(CoinsKey, now - old);

    private void GemsChanged(int old, int now) => AddGain(GemsKey, now - old);

    private void AddGain(string key, int gained)
    {
        if (gained > 0) Preferences.SetInt(key, Preferences.GetInt(key, 0) + gained);
    }

    protected override void Update()
    {
        if (!LevelEvents.IsStarted || LevelEvents.IsWon || LevelEvents.IsLose || LevelPauser.Paused) return;
        unsaved += Time.DeltaTime;
        if (unsaved >= SaveEvery) SaveTime();
    }

    private void SaveTime()
    {
        if (unsaved <= 0) return;
        Preferences.SetFloat(TimeKey, Preferences.GetFloat(TimeKey, 0f) + unsaved);
        unsaved = 0;
    }

    private void Won()
    {
        SaveTime();
        var levels = LevelCounter.Instance;
        var chapter = ChapterCounter.Instance?.ActualChapter;
        if (levels == null || chapter == null || levels.numberInChapter != levels.Levels.Length - 1) return;
        var store = Preferences;
        store.SetString(CardNameKey, NameOf(chapter));
        store.SetFloat(CardTimeKey, store.GetFloat(TimeKey, 0f));
        store.SetInt(CardGemsKey, store.GetInt(GemsKey, 0));
        store.SetInt(CardCoinsKey, store.GetInt(CoinsKey, 0));
        foreach (var key in new[] { TimeKey, GemsKey, CoinsKey }) store.DeleteKey(key);
        store.Flush();
        Log.Info($"chapter: '{NameOf(chapter)}' complete");
    }

    private static string NameOf(ChapterBase chapter) => chapter switch
    {
        Chapter c when c.chapterName.Length > 0 => c.chapterName,
        Content.Levels.EndlessChapter e => e.chapterName,
        _ => chapter.Name,
    };
}
