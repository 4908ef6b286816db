using System.Numerics;
namespace Corvane.Upgrades;

/// <summary>An attribute whose value is a colour (r, g, b, a).</summary>
public class ColorAttribute : Attribute<Vector4>
{
}
