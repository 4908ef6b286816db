namespace Corvane.Upgrades;

/// <summary>An attribute whose value is a 32-bit float.</summary>
public class FloatAttribute : Attribute<float>
{
}
