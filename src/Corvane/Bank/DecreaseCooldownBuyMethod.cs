namespace Corvane.Bank;

/// <summary>Pays the buyable's own step, each cooldown shorter than the last by a factor.</summary>
public class DecreaseCooldownBuyMethod : BuyMethod
{
    public float rebuyCooldownTimeFactor = 1.1f;
    private float actualTimerPerInteraction;

    public override void EnterInBuyable() => actualTimerPerInteraction = cooldownForBuy;

    public override float GetCooldownTime()
    {
        actualTimerPerInteraction /= rebuyCooldownTimeFactor;
        return actualTimerPerInteraction;
    }
}
