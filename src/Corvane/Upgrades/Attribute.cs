using Corvane.Upgrades.Attributes;
using Engine;

namespace Corvane.Upgrades;

/// <summary>
/// A value that depends on an upgrade's level: entry i of the table is the value at level i; past the table (or
/// without one) a formula asset gives it.
/// </summary>
public abstract class Attribute<T> : DataAsset, IAttribute<T>
{
    /// <summary>Use the table.</summary>
    public bool hasStaticValues;

    /// <summary>The table: entry i is the value at level i.</summary>
    public List<T> staticAttributeValues = [];

    /// <summary>An older stored form of the table, each entry wrapping one value.</summary>
    public List<StaticAttributeValue<T>> staticAttributeValue = [];

    /// <summary>Use the formula where the table has no entry.</summary>
    public bool hasCalculatedValues;

    public CalculateAttributeValue<T>? calculatedAttributeValue;

    /// <summary>The upgrade whose level drives the value.</summary>
    public Upgrade? upgrade;

    /// <summary>Past the end of the table, a random entry instead of the last.</summary>
    public bool randomizeAfterMaxLevel;

    public virtual bool HasStaticValues => hasStaticValues;

    /// <summary>The table itself.</summary>
    public virtual List<T> StaticAttributeValue => staticAttributeValues;

    public virtual bool HasCalculatedValues => hasCalculatedValues;

    public virtual CalculateAttributeValue<T>? CalculatedAttributeValue => calculatedAttributeValue;

    /// <summary>The value at the upgrade's current level.</summary>
    public virtual T Value => GetValue(RequireUpgrade().Level);

    /// <summary>The value at the upgrade's next level.</summary>
    public T NextValue => GetValue(RequireUpgrade().NextLevel);

    public Upgrade? Upgrade => upgrade;

    public T[] StaticValues => [.. staticAttributeValues];

    public void Initialize(Upgrade owner) => upgrade = owner;

    public T[] GetStaticValues() => [.. staticAttributeValues];

    /// <summary>Replaces the table by the values of the older stored form, in order.</summary>
    public void RestoreOldValues() => staticAttributeValues = staticAttributeValue.Select(v => v.Value).ToList();

    /// <summary>The table entry at the level, else the formula, else the last (or a random) table entry.</summary>
    public virtual T GetValue(int level)
    {
        if (hasStaticValues && level < staticAttributeValues.Count) return staticAttributeValues[level];
        if (hasCalculatedValues && calculatedAttributeValue != null) return calculatedAttributeValue.GetValue(level);
        if (!hasStaticValues || staticAttributeValues.Count == 0)
        {
            Log.Warning("Upgrade " + Name + " no use attributes, but request GetValue()!");
            return EmptyValue;
        }
        return randomizeAfterMaxLevel
            ? staticAttributeValues[Random.Range(0, staticAttributeValues.Count)]
            : staticAttributeValues[^1];
    }

    /// <summary>The value when there is neither a table nor a formula.</summary>
    protected virtual T EmptyValue => default!;

    private Upgrade RequireUpgrade() =>
        upgrade ?? throw new InvalidOperationException($"attribute {Name} belongs to no upgrade");
}
