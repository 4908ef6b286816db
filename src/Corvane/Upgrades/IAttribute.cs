using Corvane.Upgrades.Attributes;

namespace Corvane.Upgrades;

/// <summary>A value that depends on an upgrade's level, from a table or a formula.</summary>
public interface IAttribute<T>
{
    string Name { get; }

    bool HasStaticValues { get; }

    List<T> StaticAttributeValue { get; }

    bool HasCalculatedValues { get; }

    CalculateAttributeValue<T>? CalculatedAttributeValue { get; }

    T Value { get; }
}
