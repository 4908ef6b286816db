using Corvane.Upgrades.Attributes;
using Engine;

namespace Corvane.Upgrades;

/// <summary>
/// A value that depends on an upgrade's level: entry i of the table is the value at level i; past the table (or
/// without one) a formula asset gives it.
/// </summary>
public abstract class Attribute<T> : DataAsset, IAttribute<T>
{
    [DataField] private bool hasStaticValues;
    [DataField] private List<T> staticAttributeValues = [];
    [DataField] private List<StaticAttributeValue<T>> staticAttributeValue = [];
    [DataField] private bool hasCalculatedValues;
    [DataField] private CalculateAttributeValue<T>? calculatedAttributeValue;
    [DataField] private Upgrade? upgrade;
    [DataField] private bool randomizeAfterMaxLevel;

    public virtual bool HasStaticValues
    {
        get => hasStaticValues;
        set => hasStaticValues = value;
    }

    /// <summary>The table itself.</summary>
    public virtual List<T> StaticAttributeValue
    {
        get => staticAttributeValues;
        set => staticAttributeValues = value ?? [];
    }

    public virtual bool HasCalculatedValues
    {
        get => hasCalculatedValues;
        set => hasCalculatedValues = value;
    }

    public virtual CalculateAttributeValue<T>? CalculatedAttributeValue
    {
        get => calculatedAttributeValue;
        set => calculatedAttributeValue = value;
    }

    public bool RandomizeAfterMaxLevel
    {
        get => randomizeAfterMaxLevel;
        set => randomizeAfterMaxLevel = value;
    }

    /// <summary>The older stored form of the table, one wrapped value per entry.</summary>
    public List<StaticAttributeValue<T>> OldStaticValues => staticAttributeValue;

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
