using Engine;

namespace Corvane.Upgrades.Attributes;

/// <summary>A formula that gives an attribute's value for a level.</summary>
public abstract class CalculateAttributeValue<T> : DataAsset, IAttributeValue<T>
{
    public abstract T GetValue(int level);
}
