using Corvane.Bank;
using Engine;

namespace Delvrun;

/// <summary>The gem buyer: while the player stands in its volume, it keeps a conversion of the player's gems into coins going.</summary>
public sealed class GemsBuyerManager : Behaviour
{
    /// <summary>Raised every time the player enters the buyer's volume.</summary>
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

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) PlayerEntered();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Player")) PlayerStays();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) PlayerLeft();
    }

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
