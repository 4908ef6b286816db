namespace Corvane.Upgrades;

/// <summary>An attribute whose value is a 32-bit int.</summary>
public class IntAttribute : Attribute<int>
{
}
