namespace Corvane.Bank;

/// <summary>A scene thing that takes currency from the player, a little at a time.</summary>
public interface IBuyable
{
    /// <summary>Takes up to the amount and returns how much was really taken (0 or less: nothing).</summary>
    int Spent(int amountToBeSpent);

    Currency Currency { get; }

    /// <summary>The amount it would like per payment step, before the buy method's scaling.</summary>
    int AmountSpentIdeallyEachInteraction { get; }

    /// <summary>The pacing to use for it; null means the buyer's own method.</summary>
    BuyMethod? BuyMethod { get; }
}
