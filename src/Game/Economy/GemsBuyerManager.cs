using Corvane.Bank;
using Delvrun.Puzzles;
using Engine;

namespace Delvrun;

/// <summary>The gem buyer: while the player stands in its volume, it keeps a conversion of the player's gems into coins going.</summary>
public sealed class GemsBuyerManager : PlayerTrigger
{
    /// <summary>Raised once for each visit of the player to the buyer's volume.</summary>
    public static event Action? OnSellGems;

    /// <summary>Where coins start and gems land.</summary>
    public Transform? coinSpawnPos;

    /// <summary>Coins per gem.</summary>
    public int gemsValueInCoin = 1;

    public CurrencyConverter? converter;
    public Currency? fromCurrency;
    public Currency? toCurrency;

    protected override void Awake() => converter = GetComponent<CurrencyConverter>();

    protected override void Start()
    {
        var inventory = PlayerInventoryManager.Instance?.Inventory;
        fromCurrency = inventory?.Gems;
        toCurrency = inventory?.Coins;
    }

    protected override void OnPlayerEnter(Collider player) => PlayerEntered();

    protected override void OnPlayerStay(Collider player) => PlayerStays();

    protected override void OnPlayerExit(Collider player) => PlayerLeft();

    internal void PlayerEntered()
    {
        Convert();
        OnSellGems?.Invoke();
    }

    internal void PlayerStays() => Convert();

    internal void PlayerLeft() => converter?.StopRun();

    private void Convert()
    {
        var player = PlayerInventoryManager.Instance;
        if (converter == null || player == null || fromCurrency == null || toCurrency == null) return;
        converter.ConvertCurrency(fromCurrency, player.Transform, toCurrency, coinSpawnPos ?? Transform, gemsValueInCoin);
    }
}
