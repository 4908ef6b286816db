using Corvane.Audio;
using Corvane.Bank;
using Corvane.Levels;
using Corvane.Upgrades;
using Delvrun.Content;
using Delvrun.Puzzles;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// The one place where the game's events turn into sound: digging, gems, coins, selling, paying, tiles, shovels,
/// keys, doors, levers, locks, portals, the win and UI clicks; and the music, a calm loop in the levels that ducks
/// under the win sting. The sounds are synthesised from the data files when the game starts (content/data/audio).
/// Game logic raises its events and never calls audio itself.
/// </summary>
public sealed class GameAudio : Behaviour
{
    public const string LevelMusic = "LevelMusic";
    public const string WinSting = "WinSting";

    /// <summary>How far the level music drops under the win sting.</summary>
    public float stingDuck = 0.2f;

    private SoundBank? bank;
    private AudioVoice? music;
    private EventSystem? events;

    public SoundBank? Bank => bank;

    /// <summary>Makes the audio object once for the runtime, surviving scene loads.</summary>
    public static GameAudio Ensure(EngineRuntime runtime)
    {
        var existing = runtime.Scenes.FindObjectOfType<GameAudio>(includeInactive: true);
        if (existing != null) return existing;
        var so = runtime.Scenes.Persistent.CreateObject("Game Audio");
        so.MarkDontDestroyOnLoad();
        return so.AddComponent<GameAudio>();
    }

    /// <summary>Renders every sound and piece of music of the content into the runtime's bank (once).</summary>
    public static SoundBank LoadBank(EngineRuntime runtime, ContentSet? content)
    {
        var bank = SoundBank.Of(runtime);
        if (bank.SoundNames.Count > 0 || content == null) return bank;
        foreach (var sound in content.OfType<SoundSO>()) bank.Add(sound);
        foreach (var piece in content.OfType<MusicSO>()) bank.Add(piece);
        return bank;
    }

    protected override void Awake()
    {
        bank = LoadBank(Runtime, Runtime.Services.Get<ContentSet>());
        // the levels' music is wanted when the first level loads, the sting at the first win: made meanwhile, off the
        // frame (the sting rendered in the frame of the win took it to 5-10 ms)
        bank.RenderInBackground(LevelMusic);
        bank.RenderInBackground(WinSting);
        events = EventSystem.Of(Runtime);
        events.ButtonClicked += Clicked;
        Digger.OnDigDirtLevel += Dug;
        Digger.OnCantDig += CantDig;
        Currencies.OnCustomCurrencyUpdate += CurrencyChanged;
        MazeManager.OnAnyTilePurchased += TileOpened;
        Upgrade.OnAnyUpdateLevel += UpgradeChanged;
        SwitchLeverManager.OnAnyLeverFlipped += LeverFlipped;
        PortalActivatorManager.OnPlayerCollectAnyActivator += CrystalPicked;
        PortalDoorManager.OnAnyLockOpened += LockOpened;
        PortalDoorManager.OnAnyPortalOpened += PortalOpened;
        LevelEvents.OnLoadLevel += StartMusic;
        LevelEvents.OnStartLevel += StartMusic;
        LevelEvents.OnWinLevel += Won;
    }

    protected override void Start()
    {
        if (Runtime.Scenes.FindObjectOfType<LevelEvents>() != null) StartMusic();
    }

    protected override void OnDestroy()
    {
        if (events != null) events.ButtonClicked -= Clicked;
        Digger.OnDigDirtLevel -= Dug;
        Digger.OnCantDig -= CantDig;
        Currencies.OnCustomCurrencyUpdate -= CurrencyChanged;
        MazeManager.OnAnyTilePurchased -= TileOpened;
        Upgrade.OnAnyUpdateLevel -= UpgradeChanged;
        SwitchLeverManager.OnAnyLeverFlipped -= LeverFlipped;
        PortalActivatorManager.OnPlayerCollectAnyActivator -= CrystalPicked;
        PortalDoorManager.OnAnyLockOpened -= LockOpened;
        PortalDoorManager.OnAnyPortalOpened -= PortalOpened;
        LevelEvents.OnLoadLevel -= StartMusic;
        LevelEvents.OnStartLevel -= StartMusic;
        LevelEvents.OnWinLevel -= Won;
        if (music != null) AudioMixer.Of(Runtime).Stop(music);
    }

    protected override void Update() => AudioMixer.Of(Runtime).Update();

    private void Play(string name) => bank?.PlayOneShot(name);

    /// <summary>The dig sound of a dirt level: its own, or the nearest softer one the data has.</summary>
    private void Dug(int level)
    {
        if (bank == null) return;
        for (var l = Math.Max(0, level); l >= 0; l--)
        {
            var name = DigSound(l);
            if (!bank.Has(name)) continue;
            bank.PlayOneShot(name);
            return;
        }
    }

    private static readonly string[] DigSounds = [.. Enumerable.Range(0, 16).Select(l => "Dig" + l)];

    /// <summary>The name of the dig sound of a dirt level, made once for the usual levels (a dig is a frequent event).</summary>
    private static string DigSound(int level) => level < DigSounds.Length ? DigSounds[level] : "Dig" + level;

    private void CantDig() => Play("CantDig");

    private void CurrencyChanged(Currency currency, int oldValue, int newValue)
    {
        if (newValue == oldValue) return;
        var up = newValue > oldValue;
        var inventory = PlayerInventoryManager.Instance?.Inventory;
        if (Is(currency, inventory?.Gems, "Gems")) Play(up ? "Gem" : "Sell");
        else if (Is(currency, inventory?.Coins, "Coins")) Play(up ? "Coin" : "Pay");
        else if (Is(currency, inventory?.PuzzleDoorKey, "DoorKeys")) Play(up ? "Key" : "Door");
    }

    private static bool Is(Currency currency, Currency? held, string name) => held != null ? currency == held : currency.Name == name;

    private void TileOpened(int tile) => Play("TileOpen");

    private void UpgradeChanged(int oldLevel, int newLevel)
    {
        if (newLevel > oldLevel) Play("Shovel");
    }

    private void LeverFlipped(bool open) => Play("Lever");

    private void CrystalPicked() => Play("Crystal");

    private void LockOpened() => Play("Lock");

    private void PortalOpened() => Play("Portal");

    private void Clicked(Button button) => Play("Click");

    private void StartMusic()
    {
        if (bank == null || music is { IsPlaying: true }) return;
        music = bank.PlayMusic(LevelMusic);
    }

    private void Won()
    {
        if (bank == null) return;
        var length = bank.Length(WinSting);
        if (length > 0) AudioMixer.Of(Runtime).DuckMusic(stingDuck, length);
        bank.PlayMusic(WinSting);
    }
}
