using Corvane.ZuntUtils;
using Engine;

namespace Delvrun;

/// <summary>Credits the starting coins on the very first run of the game.</summary>
public sealed class CoinGiver : Behaviour
{
    public const string Key = "InitialMoney";

    /// <summary>The coins given on the first run.</summary>
    public const int InitialCoins = 10;

    public PersistentBool? hasHappened;

    protected override void Start()
    {
        hasHappened = new PersistentBool(Key, Preferences);
        if (hasHappened.Value) return;
        var coins = PlayerInventoryManager.Instance?.Inventory?.Coins;
        if (coins == null)
        {
            Log.Warning("CoinGiver: no player coins to credit");
            return;
        }
        hasHappened.Value = true;
        coins.Gain(InitialCoins);
    }
}
