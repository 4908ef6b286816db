namespace Corvane.Upgrades;

/// <summary>One entry of the older stored form of an attribute's table.</summary>
[Serializable]
public struct StaticAttributeValue<T>
{
    public T value;

    public StaticAttributeValue(T value) => this.value = value;

    public readonly T Value => value;
}
