/*
 * Pairs a serialized name with a float behind plain properties; neither setter checks its input,
 * so any name or number is kept.
 */
using Engine;

namespace Corvane.Upgrades;

/// <summary>A named float.</summary>
[Serializable]
public class AttributeValues
{
    [DataField] private string valueName = "Attribute";
    [DataField] private float value;

    public string ValueName
    {
        get => valueName;
        set => valueName = value;
    }

    public float Value
    {
        get => value;
        set => this.value = value;
    }
}
