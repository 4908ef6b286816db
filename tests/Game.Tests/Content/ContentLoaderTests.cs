/*
 * Checks that JSON data files become linked assets, and that a faulty file is refused with its
 * place and the expected value. One test loads the shipped files into a runtime and changes a
 * currency and an upgrade to see the writes arrive in its preferences. The others mostly pass JSON
 * text straight to the loader through Load, so they need no files on disk. Assets refer to one
 * another by name, and those names are resolved across the whole set of files given in one call.
 * The last test covers the registry that maps type names in the JSON to C# types.
 */
using System.Numerics;
using Corvane.Bank;
using Corvane.Bank.Effects;
using Corvane.Upgrades;
using Corvane.Upgrades.Attributes;
using Delvrun.Content;
using Engine;

namespace Game.Tests.Content;

public sealed class ContentLoaderTests
{
    /// <summary>
    /// The first part of each tuple is only a label here, but it is the file name that a
    /// ContentException reports. Files that refer to each other must go into the same call.
    /// </summary>
    private static ContentSet Load(params (string File, string Json)[] files) => ContentLoader.ForGame().Load(files);

    /// <summary>
    /// The data is read from beside the test binaries, so it has to be copied to the output folder
    /// by the build.
    /// </summary>
    private static string DataFolder => Path.Combine(AppContext.BaseDirectory, "content", "data");

    [Fact]
    public void The_shipped_data_loads_and_binds_to_a_runtime()
    {
        // The memory store keeps the saves made below out of any real preferences.
        using var runtime = new EngineRuntime(new MemoryPreferenceStore());
        var set = ContentLoader.LoadGame(runtime);

        var registry = set.Get<Currencies>("Currencies");
        // Compares the order as well as the names, so adding or moving a currency in the shipped
        // registry means changing this line.
        Assert.Equal(["Coins", "Gems", "DoorKeys", "PortalActivator0", "PortalActivator1", "PortalActivator2"], registry.List.Select(c => c.Name));
        var coins = set.Get<Currency>("Coins");
        // Assert.Same checks that a name in the JSON became a reference to the one object in the
        // set, not an equal copy.
        Assert.Same(registry, coins.currencies);
        Assert.Same(set.Get<CurrencyEffect>("CoinsEffect"), coins.Effects);
        Assert.Equal("coin", coins.Icon?.Name);
        Assert.Equal(1.5f, coins.Effects!.delayGain);
        Assert.Same(set, runtime.Services.Get<ContentSet>());

        // These changes prove the binding: the new values must show up in the runtime's own
        // preferences, under "Bank_" for a currency and "Corvane.Upgrader." for an upgrade.
        coins.Gain(3);
        Assert.Equal(3, runtime.Preferences.GetInt("Bank_Coins"));
        set.Get<Upgrade>("ShovelLevel").SetLevel(2);
        Assert.Equal(2, runtime.Preferences.GetInt("Corvane.Upgrader.ShovelLevel"));
        Assert.Equal(4, set.OfType<BuyMethod>().Count());
    }

    [Fact]
    public void An_upgrade_with_attributes_and_formulas_refers_to_them_by_name_in_any_file()
    {
        var set = Load(
            ("upgrades.json", """
            { "assets": [
              { "type": "Upgrade", "name": "Drill", "maxLevel": 5, "clampLevelToMax": true, "hasAttributes": true,
                "intAttributes": ["DrillPrice"], "floatAttributes": ["DrillSpeed"], "colorAttributes": ["DrillTint"],
                "currency": "Coins", "custAttribute": 0 },
              { "type": "IntAttribute", "name": "DrillPrice", "hasStaticValues": true, "staticAttributeValues": [10, 20, 40],
                "hasCalculatedValues": true, "calculatedAttributeValue": "PriceFormula" },
              { "type": "FloatAttribute", "name": "DrillSpeed", "staticAttributeValue": [ { "value": 1.5 }, { "value": 2.5 } ] },
              { "type": "ColorAttribute", "name": "DrillTint", "hasStaticValues": true, "staticAttributeValues": ["#ff8000", [0, 0, 1, 0.5]] },
              // a formula further down, and one in another file
              { "type": "PowerIntAttributeValue", "name": "PriceFormula", "powerPerLevel": 2, "additionalValue": 100 }
            ] }
            """),
            ("bank.json", """{ "assets": [ { "type": "Currency", "name": "Coins", "currencies": "Registry" }, { "type": "Currencies", "name": "Registry", "currencies": ["Coins"] } ] }"""));
        // Assets can be bound to a bare preference store, with no engine runtime.
        set.Bind(new AssetBinding(new MemoryPreferenceStore()));

        var drill = set.Get<Upgrade>("Drill");
        // The file's custAttribute 0 leads to DrillPrice here. The link back from the attribute to
        // its upgrade is not written in the JSON, so loading or binding has to set it.
        var price = drill.CustAttribute;
        Assert.Same(drill, price.Upgrade);
        // The first three levels come from the static list. Past its end the formula takes over,
        // counting levels from one: index 3 gives 4 * 4 + 100 = 116 and index 4 gives 5 * 5 + 100
        // = 125.
        Assert.Equal([10, 20, 40, 116, 125], Enumerable.Range(0, 5).Select(price.GetValue));
        Assert.Same(set.Get<Currency>("Coins"), drill.currency);

        var speed = drill.FloatAttributes[0];
        // The file writes these values as records with a "value" field; after this call they can
        // be read as plain floats.
        speed.RestoreOldValues();
        Assert.Equal([1.5f, 2.5f], speed.StaticValues);
        // In "#ff8000" the green part 80 is hexadecimal for 128, hence 128 / 255, and the missing
        // alpha becomes 1. An array of four numbers is taken as it stands.
        Assert.Equal([new Vector4(1f, 128 / 255f, 0f, 1f), new Vector4(0, 0, 1, 0.5f)], drill.ColorAttributes[0].StaticAttributeValue);
    }

    /// <summary>
    /// Each row holds the JSON, the location and the start of the problem text. Indexes in a path
    /// count from 0, so the faulty third currency is assets[2]. A fraction such as 1.5 is refused
    /// for an integer field rather than rounded. The last row is not valid JSON at all, so its
    /// location is a line and column instead of a path.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { """{ "assets": [ { "type": "Currency", "name": "Coins", "initialValue": "ten" } ] }""",
            "$.assets[0].initialValue", "expected a 32-bit integer, found the string \"ten\"" },
        { """{ "assets": [ { "type": "Currency", "name": "A" }, { "type": "Currency", "name": "B" }, { "type": "Currency", "name": "C", "initialValue": 1.5 } ] }""",
            "$.assets[2].initialValue", "expected a 32-bit integer, found the number 1.5" },
        { """{ "assets": [ { "type": "Curency", "name": "Coins" } ] }""",
            "$.assets[0].type", "unknown asset type 'Curency' (did you mean 'Currency'?)" },
        { """{ "assets": [ { "type": "Currency", "name": "Coins", "currencies": "Nowhere" } ] }""",
            "$.assets[0].currencies", "no asset named 'Nowhere' (expected a Currencies)" },
        { """{ "assets": [ { "type": "Currency", "name": "Coins", "currencies": "Coins" } ] }""",
            "$.assets[0].currencies", "expected a Currencies, but 'Coins' is a Currency" },
        { """{ "assets": [ { "type": "Currency", "name": "Coins", "initialValu": 3 } ] }""",
            "$.assets[0].initialValu", "Currency has no field 'initialValu' (did you mean 'initialValue'?)" },
        { """{ "assets": [ { "type": "Currencies", "name": "R", "currencies": "Coins" } ] }""",
            "$.assets[0].currencies", "expected an array of Currency values, found the string \"Coins\"" },
        { """{ "assets": [ { "type": "IntAttribute", "name": "P", "staticAttributeValues": [1, true] } ] }""",
            "$.assets[0].staticAttributeValues[1]", "expected a 32-bit integer, found true" },
        { """{ "assets": [ { "type": "FloatAttribute", "name": "S", "staticAttributeValue": [ { "valu": 1 } ] } ] }""",
            "$.assets[0].staticAttributeValue[0].valu", "StaticAttributeValue`1 has no field 'valu' (did you mean 'value'?)" },
        { """{ "assets": [ { "type": "Currency", "name": "Coins", "icon": "moon" } ] }""",
            "$.assets[0].icon", "no Texture named 'moon'" },
        { """{ "assets": [ { "type": "Currency" } ] }""",
            "$.assets[0].name", "expected the asset's name as a non-empty string" },
        { """{ "assets": [ { "type": "Currency", "name": "Coins" }, { "type": "Currency", "name": "Coins" } ] }""",
            "$.assets[1].name", "the asset name 'Coins' is already used at broken.json: $.assets[0]" },
        { """{ "asets": [] }""", "$", "expected an object with an \"assets\" array" },
        { """{ "assets": { } }""", "$.assets", "expected an array of assets, found an object" },
        { """{ "assets": [ { "type": "Currency", "name": "Coins", } """, "line 1, column 56", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_the_place_and_what_was_expected(string json, string location, string problem)
    {
        var e = Assert.Throws<ContentException>(() => Load(("broken.json", json)));

        Assert.Equal("broken.json", e.File);
        Assert.Equal(location, e.Location);
        // Only the start of the problem is compared, which lets a row leave out text that follows
        // it; the location must match in full.
        Assert.StartsWith(problem, e.Problem);
        Assert.StartsWith($"broken.json: {location}: {problem}", e.Message);
    }

    [Fact]
    public void A_missing_folder_is_refused_by_name()
    {
        // A folder that is not there throws instead of giving an empty set.
        var e = Assert.Throws<ContentException>(() => ContentLoader.ForGame().LoadDirectory(Path.Combine(DataFolder, "nothing-here")));
        Assert.Contains("does not exist", e.Message);
    }

    [Fact]
    public void Types_are_registered_by_name_and_a_name_stands_for_one_type()
    {
        var registry = AssetTypeRegistry.ForGame();
        Assert.True(registry.TryGet("MultipleFloatAttributeValue", out var t));
        Assert.Equal(typeof(MultipleFloatAttributeValue), t);
        // The open generic base type is not offered as an asset type, while a concrete type goes
        // by its plain name.
        Assert.False(registry.TryGet("Attribute`1", out _));

        // A type may have a second name, as Currency does here, but a name already given to one
        // type cannot be given to another.
        registry.Register<Currency>("Money");
        Assert.Throws<ArgumentException>(() => registry.Register<Currencies>("Money"));
    }
}
