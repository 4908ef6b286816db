/*
 * Drops the power's fraction before adding: with the defaults, level 3 has 4^1.25 ≈ 5.66, giving
 * 16 + 5 = 21.
 */
namespace Corvane.Upgrades.Attributes;

/// <summary>additionalValue + ((level + 1) raised to powerPerLevel, truncated).</summary>
public class PowerIntAttributeValue : CalculateAttributeValue<int>
{
    public float powerPerLevel = 1.25f;
    public int additionalValue = 16;

    public override int GetValue(int level) => additionalValue + (int)MathF.Pow(level + 1, powerPerLevel);
}
