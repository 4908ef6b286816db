/*
 * Level 0 adds exactly 1 whatever the exponent; with the defaults, level 3 gives 16 + 4^1.25,
 * about 21.66.
 */
namespace Corvane.Upgrades.Attributes;

/// <summary>additionalValue + (level + 1) raised to powerPerLevel.</summary>
public class PowerFloatAttributeValue : CalculateAttributeValue<float>
{
    public float powerPerLevel = 1.25f;
    public float additionalValue = 16f;

    public override float GetValue(int level) => additionalValue + MathF.Pow(level + 1, powerPerLevel);
}
