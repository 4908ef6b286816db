/*
 * Truncates only the product: a multiplier of 1.5 at level 0 adds 1, so the default 16 becomes 17.
 */
namespace Corvane.Upgrades.Attributes;

/// <summary>additionalValue + (multiplierPerLevel × (level + 1), truncated).</summary>
public class MultipleIntAttributeValue : CalculateAttributeValue<int>
{
    public float multiplierPerLevel = 2f;
    public int additionalValue = 16;

    public override int GetValue(int level) => additionalValue + (int)(multiplierPerLevel * (level + 1));
}
