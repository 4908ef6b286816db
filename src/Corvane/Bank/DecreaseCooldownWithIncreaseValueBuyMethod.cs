namespace Corvane.Bank;

/// <summary>
/// Shortens the cooldown by a factor with every payment until it reaches a floor (one frame at 60 fps); from then on
/// the step grows by a factor with every payment instead.
/// </summary>
public class DecreaseCooldownWithIncreaseValueBuyMethod : BuyMethod
{
    public float rebuyCooldownTimeFactor = 1.1f;
    public float rebuyValueFactor = 1.1f;
    private float actualTimerPerInteraction;
    private float actualValueMultiplier;
    public float actualTimerMinLimit = 1f / 60f;

    public override void EnterInBuyable()
    {
        actualTimerPerInteraction = cooldownForBuy;
        actualValueMultiplier = 1f;
    }

    public override int GetValueSpentPerInteraction(int amountSpentIdeallyEachInteraction)
    {
        if (actualTimerMinLimit >= actualTimerPerInteraction) actualValueMultiplier *= rebuyValueFactor;
        return (int)(actualValueMultiplier * amountSpentIdeallyEachInteraction);
    }

    public override float GetCooldownTime()
    {
        if (actualTimerPerInteraction > actualTimerMinLimit) actualTimerPerInteraction /= rebuyCooldownTimeFactor;
        return actualTimerPerInteraction;
    }
}
