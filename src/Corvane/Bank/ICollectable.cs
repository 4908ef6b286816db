namespace Corvane.Bank;

/// <summary>A scene thing that gives currency to the player.</summary>
public interface ICollectable
{
    /// <summary>Hands over an amount and returns it (0 or less: nothing to give).</summary>
    int Gain();

    Currency Currency { get; }
}
