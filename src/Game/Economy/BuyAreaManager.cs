using System.Collections;
using System.Globalization;
using Corvane.Bank;
using Corvane.ZuntUtils;
using Delvrun.Puzzles;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// The pad in front of a locked maze tile. While the player stands on it, the player's coins fly onto it one by one
/// and the price label counts down; a fully paid price buys the tile. The pad counts only the coins that land on it
/// (a sale's coins or another pad's payment never count here), and what has been paid is saved under the area's own
/// key in the same step that takes the coin, so a partly paid area keeps its coins across runs.
/// </summary>
public sealed class BuyAreaManager : PlayerTrigger, IPayDownReceiver, ICopyAware
{
    /// <summary>Suffix of the key under which the coins paid into an area are saved.</summary>
    public const string GoldSpentKeySuffix = "_GoldSpent";

    /// <summary>Game seconds after the player leaves before a payment in progress is wound up.</summary>
    public const float FinishDelay = 1.5f;

    /// <summary>Raised after any buy area completed its purchase.</summary>
    public static event Action? OnPurchaseAnyMaze;

    /// <summary>Where the paid coins fly to.</summary>
    public Transform? coinDestination;

    /// <summary>The full price in coins; written by the maze tile.</summary>
    public int MazePrice;

    /// <summary>The tile this area buys; written by the maze tile.</summary>
    public IPurchasableMaze? MazeManager;

    /// <summary>Coins paid into this area so far.</summary>
    public int goldSpent;

    /// <summary>Shows the remaining price.</summary>
    public Label? priceText;

    public Currency? gameCoin;
    public CurrencyConverter? converter;

    // the payment's label watch and its delayed finish, made with the pad (a pad wakes and is paid in play), anew for a copy
    private CoinWatch watch;
    private Action delayedFinish, converterFinished;

    public BuyAreaManager()
    {
        watch = new CoinWatch(this);
        delayedFinish = DelayedFinish;
        converterFinished = ConverterFinished;
    }

    void ICopyAware.OnCopied()
    {
        watch = new CoinWatch(this);
        delayedFinish = DelayedFinish;
        converterFinished = ConverterFinished;
        savedGoldSpent = null;
    }
    private PersistentInt? savedGoldSpent;
    private bool purchased;

    public int currentPrice => MazePrice - goldSpent;

    /// <summary>A payment is in progress (the player stands on the pad, or left it less than <see cref="FinishDelay"/> ago).</summary>
    public bool IsPaying => watch.Watching;

    /// <summary>The key the paid coins are saved under.</summary>
    public string? GoldSpentKey => savedGoldSpent?.Key;

    bool IPayDownReceiver.CanReceive => !purchased && goldSpent < MazePrice;

    /// <summary>The saved count's key and value object, made once: its tile makes it with the level (a pad may wake in play).</summary>
    internal PersistentInt MakeSavedKey() => savedGoldSpent ??= new PersistentInt(SceneObject.GetUniqueID() + GoldSpentKeySuffix, Preferences);

    protected override void Awake()
    {
        converter = GetComponent<CurrencyConverter>();
        if (converter != null) converter.OnFinishedSpendCurrency += converterFinished;
        goldSpent = MakeSavedKey().Value;
    }

    protected override void Start()
    {
        gameCoin = PlayerInventoryManager.Instance?.Inventory?.Coins;
        // a saved amount outside 0..price (written by an older build) is brought back into range
        var saved = Math.Clamp(goldSpent, 0, Math.Max(0, MazePrice));
        if (saved != goldSpent) SetGoldSpent(saved);
        RefreshLabel();
    }

    protected override void OnDestroy()
    {
        if (converter != null) converter.OnFinishedSpendCurrency -= converterFinished;
    }

    protected override void OnPlayerStay(Collider player) => PlayerStays();

    // the payment stops when the last of the player's colliders leaves the pad, not the first
    protected override void OnPlayerExit(Collider player) => PlayerLeft();

    /// <summary>Starts a payment when none is in progress and the pad's converter is free.</summary>
    internal void PlayerStays()
    {
        if (IsPaying || purchased || gameCoin == null || converter == null || converter.IsBusy) return;
        if (MazeManager is Delvrun.MazeManager { IsBought: true }) return; // bought in an earlier run: nothing to pay
        var player = PlayerInventoryManager.Instance;
        if (player == null) return;
        watch.Begin();
        converter.SpendCurreny(gameCoin, gameCoin.CurrentValue + goldSpent - MazePrice, player.Transform, coinDestination ?? Transform, this);
    }

    internal void PlayerLeft()
    {
        if (!IsPaying) return;
        converter?.StopRun();
        RunAfter(FinishDelay, delayedFinish);
    }

    /// <summary>
    /// Keeps the label current while a payment is in progress, a step a frame, as a routine body the pad keeps. A
    /// watch ended and begun again before its routine's next step goes on in that routine.
    /// </summary>
    private sealed class CoinWatch(BuyAreaManager pad) : IEnumerator, IRoutineStopAware
    {
        private bool running;
        private bool stepped;

        /// <summary>True from its beginning until it is ended or its routine stops.</summary>
        public bool Watching { get; private set; }

        public object? Current => null;

        public void Begin()
        {
            Watching = true;
            if (running) return;
            running = true;
            stepped = false;
            pad.RunRoutine(this);
            // a routine that could not start (the pad inactive) watches nothing
            if (!stepped) running = Watching = false;
        }

        public void End() => Watching = false;

        public bool MoveNext()
        {
            stepped = true;
            if (!Watching)
            {
                running = false;
                return false;
            }
            pad.RefreshLabel();
            return true;
        }

        public void RoutineStopped() => running = Watching = false;

        public void Reset() => throw new NotSupportedException();
    }

    void IPayDownReceiver.Received()
    {
        SetGoldSpent(goldSpent + 1);
        RefreshLabel();
        // a coin still in the air when the payment was wound up completes the price on its own
        if (!IsPaying && goldSpent >= MazePrice) Purchase();
    }

    private void DelayedFinish()
    {
        if (IsPaying) FinishPayment();
    }

    private void ConverterFinished()
    {
        if (IsPaying) FinishPayment();
        else if (goldSpent >= MazePrice) Purchase();
    }

    private void FinishPayment()
    {
        watch.End();
        RefreshLabel();
        if (goldSpent >= MazePrice) Purchase();
    }

    private void SetGoldSpent(int value)
    {
        if (goldSpent == value) return;
        goldSpent = value;
        if (savedGoldSpent != null) savedGoldSpent.Value = value;
    }

    private void Purchase()
    {
        if (purchased) return;
        purchased = true;
        Log.Info("Maze Purchased");
        MazeManager?.PurchaseMaze();
        OnPurchaseAnyMaze?.Invoke();
    }

    private void RefreshLabel()
    {
        priceText?.SetNumber(currentPrice);
    }

    internal string PriceLabel => currentPrice.ToString(CultureInfo.InvariantCulture);
}
