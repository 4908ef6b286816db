using Corvane.Bank;
using Corvane.Upgrades;
using Engine;

namespace Delvrun;

/// <summary>The player's belongings: coins, gems, door keys, one counter per portal activator kind, and the shovel upgrade.</summary>
public sealed class InventorySO : DataAsset
{
    /// <summary>Paid into buy areas.</summary>
    public Currency? Coins;

    /// <summary>Sold for coins at the gem buyer.</summary>
    public Currency? Gems;

    /// <summary>Keys held for puzzle doors.</summary>
    public Currency? PuzzleDoorKey;

    /// <summary>The shovel upgrade; its level is the shovel level.</summary>
    public Upgrade? ShovelLevel;

    /// <summary>One counter per portal activator kind.</summary>
    public List<Currency> Activators = [];
}
