using Engine;

namespace Corvane.Bank;

/// <summary>The pace of paying: how much each payment step takes and how long the cooldown after it lasts.</summary>
public abstract class BuyMethod : DataAsset
{
    /// <summary>Seconds between payments.</summary>
    public float cooldownForBuy = 0.1f;

    public float CooldownForBuy => cooldownForBuy;

    public virtual int GetValueSpentPerInteraction(int amountSpentIdeallyEachInteraction) => amountSpentIdeallyEachInteraction;

    /// <summary>Called when a buyer enters a buyable that uses this method.</summary>
    public virtual void EnterInBuyable() { }

    /// <summary>Called when a buyer leaves a buyable that uses this method.</summary>
    public virtual void ExitInBuyable() { }

    public virtual float GetCooldownTime() => cooldownForBuy;
}
