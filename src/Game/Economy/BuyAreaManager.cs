using System.Collections;
using System.Globalization;
using Corvane.Bank;
using Corvane.ZuntUtils;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// The pad in front of a locked maze tile. While the player stands on it, the player's coins fly onto it one by one
/// and the price label counts down; a fully paid price buys the tile. What has been paid is saved under the area's
/// own key, so a partly paid area keeps its coins across runs.
/// </summary>
public sealed class BuyAreaManager : Behaviour
{
    /// <summary>Suffix of the key under which the coins paid into an area are saved.</summary>
    public const string GoldSpentKeySuffix = "_GoldSpent";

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

    private Routine? corutine;
    private PersistentInt? savedGoldSpent;
    private bool purchased;
    private int watchedCoins;
    private int watchedGoldSpent;

    public int currentPrice => MazePrice - goldSpent;

    /// <summary>A coin watcher is counting the coins of a payment.</summary>
    public bool IsPaying => corutine is { IsDone: false };

    /// <summary>The key the paid coins are saved under.</summary>
    public string? GoldSpentKey => savedGoldSpent?.Key;

    protected override void Awake()
    {
        converter = GetComponent<CurrencyConverter>();
        if (converter != null) converter.OnFinishedSpendCurrency += ConverterFinished;
        savedGoldSpent = new PersistentInt(SceneObject.GetUniqueID() + GoldSpentKeySuffix, Preferences);
        goldSpent = savedGoldSpent.Value;
    }

    protected override void Start()
    {
        gameCoin = PlayerInventoryManager.Instance?.Inventory?.Coins;
        RefreshLabel();
    }

    protected override void OnDestroy()
    {
        if (converter != null) converter.OnFinishedSpendCurrency -= ConverterFinished;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Player")) PlayerStays();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) PlayerLeft();
    }

    /// <summary>Starts a payment when none is in progress.</summary>
    internal void PlayerStays()
    {
        if (IsPaying || purchased || gameCoin == null || converter == null) return;
        var player = PlayerInventoryManager.Instance;
        if (player == null) return;
        corutine = StartRoutine(CoinWatcher());
        converter.SpendCurreny(gameCoin, gameCoin.CurrentValue + goldSpent - MazePrice, player.Transform, coinDestination ?? Transform);
    }

    internal void PlayerLeft()
    {
        if (!IsPaying) return;
        converter?.StopRun();
        StartRoutine(DelayedFinish());
    }

    private IEnumerator CoinWatcher()
    {
        watchedCoins = gameCoin!.CurrentValue;
        watchedGoldSpent = goldSpent;
        while (MazePrice >= goldSpent)
        {
            CountLandedCoins();
            RefreshLabel();
            yield return null;
        }
    }

    /// <summary>The coins that have left the player since the watcher started count as paid.</summary>
    private void CountLandedCoins()
    {
        if (gameCoin != null) SetGoldSpent(watchedCoins + watchedGoldSpent - gameCoin.CurrentValue);
    }

    private IEnumerator DelayedFinish()
    {
        yield return new WaitForSeconds(1.5f);
        if (!IsPaying) yield break;
        FinishPayment();
    }

    private void ConverterFinished()
    {
        if (IsPaying) FinishPayment();
        else if (goldSpent >= MazePrice) Purchase();
    }

    private void FinishPayment()
    {
        // landings since the watcher's last frame count before it stops
        CountLandedCoins();
        corutine?.Stop();
        corutine = null;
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
        if (priceText != null) priceText.Text = currentPrice.ToString(CultureInfo.InvariantCulture);
    }

    internal string PriceLabel => currentPrice.ToString(CultureInfo.InvariantCulture);
}
