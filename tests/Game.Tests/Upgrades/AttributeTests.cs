/*
 * Checks how levelled attribute assets turn a level into a value: by formula, by a fixed table, by
 * both together, or by neither. The tests share one asset binding made in the constructor, whose
 * log feeds a list of warning texts. xUnit builds a new instance of the class for each test, so
 * the store, the list and the random sequence start afresh every time.
 */
using Corvane.Upgrades;
using Corvane.Upgrades.Attributes;
using Engine;

namespace Game.Tests.Upgrades;

public sealed class AttributeTests
{
    private readonly MemoryPreferenceStore store = new();
    private readonly Log log = new();
    private readonly List<string> warnings = [];
    private readonly AssetBinding binding;

    public AttributeTests()
    {
        // The fixed seed makes the random draws the same on each run.
        binding = new AssetBinding(store, log, new RandomSource(7));
        log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };
    }

    private static IEnumerable<T> Levels<T>(IAttributeValue<T> formula) => Enumerable.Range(0, 4).Select(formula.GetValue);

    [Fact]
    public void Formulas_give_their_tables_with_the_defaults()
    {
        Assert.Equal([18f, 20f, 22f, 24f], Levels(new MultipleFloatAttributeValue()));
        Assert.Equal([18, 20, 22, 24], Levels(new MultipleIntAttributeValue()));
        // The figures fit 16 + (level + 1)^1.25, so level 1 gives 16 + 2.378414. The integer
        // version below drops the fraction: 19.948 becomes 19 and 21.657 becomes 21.
        Assert.Equal([17f, 18.378414f, 19.948221f, 21.656855f], Levels(new PowerFloatAttributeValue()));
        Assert.Equal([17, 18, 19, 21], Levels(new PowerIntAttributeValue()));
    }

    private IntAttribute Table(params int[] values)
    {
        var a = DataAsset.Create<IntAttribute>("Speed");
        a.Bind(binding);
        a.hasStaticValues = true;
        a.staticAttributeValues = [.. values];
        return a;
    }

    [Fact]
    public void Past_the_table_the_last_entry_holds_unless_a_formula_takes_over()
    {
        var a = Table(3, 5, 8);
        Assert.Equal([3, 5, 8, 8, 8], Enumerable.Range(0, 5).Select(a.GetValue));

        a.hasCalculatedValues = true;
        a.calculatedAttributeValue = new MultipleIntAttributeValue();
        // The formula gets the level itself, not the distance past the table: level 3 gives 18 + 2
        // * 3 = 24, where a restart at 0 would give 18.
        Assert.Equal([3, 5, 8, 24, 26], Enumerable.Range(0, 5).Select(a.GetValue));
    }

    [Fact]
    public void Past_the_table_a_random_entry_when_asked()
    {
        var a = Table(3, 5, 8);
        a.randomizeAfterMaxLevel = true;

        // Level 10 lies far past the three entries, so each call draws one. The set drops repeats,
        // and 200 draws leave ample room for all three to turn up.
        var drawn = Enumerable.Range(0, 200).Select(_ => a.GetValue(10)).ToHashSet();

        Assert.Equal([3, 5, 8], drawn.Order());
    }

    [Fact]
    public void Neither_table_nor_formula_warns_and_gives_the_empty_value()
    {
        var color = DataAsset.Create<ColorAttribute>("Tint");
        color.Bind(binding);
        var empty = Table();

        Assert.Equal(default, color.GetValue(0));
        Assert.Equal(0, empty.GetValue(2));
        Assert.Equal(["Upgrade Tint no use attributes, but request GetValue()!", "Upgrade Speed no use attributes, but request GetValue()!"], warnings);
    }

    [Fact]
    public void The_value_follows_the_upgrade_level()
    {
        var upgrade = DataAsset.Create<Upgrade>("Shovel");
        upgrade.Bind(binding);
        var a = Table(3, 5, 8);
        a.Initialize(upgrade);

        upgrade.SetLevel(1);

        Assert.Equal(5, a.Value);
        Assert.Equal(8, a.NextValue);
        // The result is the longest table's length, here 3 from the second asset, while the first
        // was given no entries.
        Assert.Equal(3, Upgrade.GetMaxCountOfStaticAttributesValues([DataAsset.Create<FloatAttribute>("F"), FloatOf(3)]));
    }

    private static FloatAttribute FloatOf(int count)
    {
        var f = DataAsset.Create<FloatAttribute>("G");
        f.staticAttributeValues = [.. Enumerable.Range(0, count).Select(i => (float)i)];
        return f;
    }
}
