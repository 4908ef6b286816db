namespace Corvane.Bank;

/// <summary>Pays the buyable's own step every cooldown.</summary>
public class BasicBuyMethod : BuyMethod
{
}
