namespace Corvane.Upgrades;

/// <summary>Something with a level that can be raised, reset and set.</summary>
public interface IUpgradeable
{
    int Level { get; }

    int MaxLevel { get; }

    void IncreaseLevel(int count);

    void IncreaseLevel();

    void ResetLevel();

    void SetLevel(int value, int max);
}
