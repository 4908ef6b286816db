/*
 * Grows linearly with a zero-based level: the defaults give 16 + 2 × 1 = 18 at level 0 and 24 at
 * level 3.
 */
using Engine;

namespace Corvane.Upgrades.Attributes;

/// <summary>additionalValue + multiplierPerLevel × (level + 1).</summary>
public class MultipleFloatAttributeValue : CalculateAttributeValue<float>
{
    [DataField] private float multiplierPerLevel = 2f;
    [DataField] private float additionalValue = 16f;

    public override float GetValue(int level) => additionalValue + multiplierPerLevel * (level + 1);
}
