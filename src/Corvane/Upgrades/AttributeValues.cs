/*
 * Pairs a label with a number in a serializable object, read through properties.
 */
namespace Corvane.Upgrades;

/// <summary>A named float.</summary>
[Serializable]
public class AttributeValues
{
    public string valueName = "Attribute";
    public float value;

    public string ValueName => valueName;

    public float Value => value;
}
