namespace Corvane.Bank;

/// <summary>Pays a step that grows by a factor with every payment, at a fixed cooldown.</summary>
public class IncreaseValueBuyMethod : BuyMethod
{
    public float rebuyValueFactor = 1.1f;
    private float actualValueMultiplier;

    public override void EnterInBuyable() => actualValueMultiplier = 1f;

    public override int GetValueSpentPerInteraction(int amountSpentIdeallyEachInteraction)
    {
        actualValueMultiplier *= rebuyValueFactor;
        return (int)(actualValueMultiplier * amountSpentIdeallyEachInteraction);
    }
}
