/*
 * Grows linearly: the defaults give 16 + 2 × 1 = 18 at level 0 and 24 at level 3.
 */
namespace Corvane.Upgrades.Attributes;

/// <summary>additionalValue + multiplierPerLevel × (level + 1).</summary>
public class MultipleFloatAttributeValue : CalculateAttributeValue<float>
{
    public float multiplierPerLevel = 2f;
    public float additionalValue = 16f;

    public override float GetValue(int level) => additionalValue + multiplierPerLevel * (level + 1);
}
