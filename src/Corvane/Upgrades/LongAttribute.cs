namespace Corvane.Upgrades;

/// <summary>An attribute whose value is a 64-bit int.</summary>
public class LongAttribute : Attribute<long>
{
}
