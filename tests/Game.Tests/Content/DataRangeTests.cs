/*
 * Checks that numbers in data files are held to the ranges in DataRanges. One test walks the asset
 * types by reflection and demands a range, or a mark that the game works the value out, for each
 * number field it reaches. Others take the shipped files, change one text in memory through
 * ShippedWith, and expect the loader to refuse the result with the file and JSON path. The last
 * one compares the range table with the data folder's README, so a new number field needs an entry
 * in both the table and the README.
 */
using System.Reflection;
using Delvrun.Content;
using Engine;

namespace Game.Tests.Content;

public sealed class DataRangeTests
{
    private static string DataFolder => Path.Combine(AppContext.BaseDirectory, "content", "data");

    /// <summary>Every number field a data file can reach: of each asset type, and of the records inside them.</summary>
    private static IEnumerable<(Type Type, string Field)> NumberFields()
    {
        // The search starts from the registered asset types and adds the record types found in
        // their members. The seen set ends it when types refer to themselves or to each other.
        var registry = AssetTypeRegistry.ForGame();
        var queue = new Queue<Type>();
        foreach (var name in registry.Names)
            if (registry.TryGet(name, out var t)) queue.Enqueue(t);
        var seen = new HashSet<Type>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        while (queue.Count > 0)
        {
            var type = queue.Dequeue();
            if (!seen.Add(type)) continue;
            // Keeps what can be assigned from outside: public fields that are neither readonly nor
            // const, and properties with a public setter that are not indexers.
            var members = type.GetFields(flags).Where(f => !f.IsInitOnly && !f.IsLiteral).Select(f => (f.Name, f.FieldType))
                .Concat(type.GetProperties(flags).Where(p => p.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0).Select(p => (p.Name, p.PropertyType)));
            foreach (var (name, memberType) in members)
            {
                if (typeof(Delegate).IsAssignableFrom(memberType)) continue;
                if (DataRanges.IsNumber(memberType))
                {
                    yield return (type, name);
                    continue;
                }
                // An array or List is followed through its element type, so a number inside a
                // listed record is reported under the record's own name and not under the asset's.
                var element = memberType.IsArray ? memberType.GetElementType()!
                    : memberType.IsGenericType && memberType.GetGenericTypeDefinition() == typeof(List<>) ? memberType.GetGenericArguments()[0]
                    : memberType;
                // A nullable struct is searched like the struct itself.
                element = Nullable.GetUnderlyingType(element) ?? element;
                // Framework types, primitives and enums hold no data fields of the game, so the
                // walk stops there.
                if (element.Namespace?.StartsWith("System", StringComparison.Ordinal) == true || element.IsPrimitive || element.IsEnum) continue;
                // These members point at other objects rather than hold a nested record.
                // Registered asset types are in the queue already from the start.
                if (typeof(DataAsset).IsAssignableFrom(element) || typeof(Component).IsAssignableFrom(element) || element == typeof(SceneObject)) continue;
                if (element.IsAbstract || element.IsInterface) continue;
                // Only a type that can be created without arguments is followed; a struct can
                // always be, a class needs a parameterless constructor.
                if (element.IsValueType || element.GetConstructor(Type.EmptyTypes) != null) queue.Enqueue(element);
            }
        }
    }

    [Fact]
    public void Every_number_a_data_file_can_give_has_a_range_or_is_the_games_own()
    {
        // Sorting and removing duplicates gives a steady failure message that names the fields
        // still to be added.
        var missing = NumberFields().Where(f => DataRanges.Of(f.Type, f.Field) == null && !DataRanges.IsWorkedOut(f.Type, f.Field))
            .Select(f => $"{f.Type.Name}.{f.Field}").Distinct().Order().ToList();
        Assert.True(missing.Count == 0, "no range for: " + string.Join(", ", missing));
    }

    /// <summary>The shipped data files with one text replaced in one of them.</summary>
    private static (string, string)[] ShippedWith(string file, string from, string to)
    {
        // The files on disk are only read. Backslashes become slashes so that names match the rows
        // below on Windows too.
        var files = Directory.EnumerateFiles(DataFolder, "*.json", SearchOption.AllDirectories)
            .Select(f => (Name: Path.GetRelativePath(DataFolder, f).Replace('\\', '/'), Text: File.ReadAllText(f))).ToArray();
        var i = Array.FindIndex(files, f => f.Name == file);
        // Both checks come before the edit because Replace does nothing when the text is absent.
        // An outdated row then fails here with a clear cause, not later with a missing exception.
        Assert.True(i >= 0, file);
        Assert.Contains(from, files[i].Text);
        // Replace changes each match in the file, so a row must give enough text to single out its
        // number; the Coins row includes the asset's name for that.
        files[i].Text = files[i].Text.Replace(from, to);
        return files.Select(f => (f.Name, f.Text)).ToArray();
    }

    /// <summary>
    /// A row gives the file, the text to find, its replacement, the expected JSON path and part of
    /// the message. The Thresholds rows cover three rules: the list may not be empty, each entry
    /// must be above the one before (2 after 5 fails at index 2), and none may be negative. In the
    /// dirt row, colors[1][1] is the green part of the second colour, where 2 lies outside 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("digging/player.json", "\"DigRadius\": 0.6", "\"DigRadius\": 1e9", "$.assets[0].DigRadius", "from 0.1 to 3")]
    [InlineData("digging/player.json", "\"MovementSpeed\": 7.5", "\"MovementSpeed\": 0", "$.assets[0].MovementSpeed", "from 0.1 to 50")]
    [InlineData("digging/player.json", "\"MovementSpeed\": 7.5", "\"MovementSpeed\": -3", "$.assets[0].MovementSpeed", "from 0.1 to 50")]
    [InlineData("economy/gem-stats.json", "\"ChestValue\": 25", "\"ChestValue\": -25", "$.assets[0].ChestValue", "from 0 to 1,000,000")]
    [InlineData("economy/gem-stats.json", "\"NormalGemValue\": 1", "\"NormalGemValue\": -1", "$.assets[0].NormalGemValue", "from 0")]
    [InlineData("bank/currencies.json", "\"name\": \"Coins\", \"currencies\": \"Currencies\", \"initialValue\": 0", "\"name\": \"Coins\", \"currencies\": \"Currencies\", \"initialValue\": -5", "$.assets[1].initialValue", "from 0")]
    [InlineData("bank/buy-methods.json", "\"name\": \"BasicBuy\", \"cooldownForBuy\": 0.1", "\"name\": \"BasicBuy\", \"cooldownForBuy\": 0", "$.assets[0].cooldownForBuy", "from 0.001 to 10")]
    [InlineData("bank/effects.json", "\"speedGain\": 35", "\"speedGain\": 0", "$.assets[1].speedGain", "from 0.01 to 1,000")]
    [InlineData("kpi/analytics.json", "\"playedTimeAdditionInterval\": 60", "\"playedTimeAdditionInterval\": 0", "$.assets[1].playedTimeAdditionInterval", "from 1 to 3,600")]
    [InlineData("kpi/analytics.json", "[0, 60, 120, 300, 600, 900, 1800, 3600, 7200]", "[]", "$.assets[4].Thresholds", "at least 1 entry")]
    [InlineData("kpi/analytics.json", "[0, 60, 120, 300, 600, 900, 1800, 3600, 7200]", "[0, 5, 2]", "$.assets[4].Thresholds[2]", "above the one before (5)")]
    [InlineData("kpi/analytics.json", "[0, 60, 120, 300, 600, 900, 1800, 3600, 7200]", "[0, -1]", "$.assets[4].Thresholds[1]", "from 0")]
    [InlineData("upgrades/shovel.json", "\"initialLevel\": 0", "\"initialLevel\": -1", "$.assets[0].initialLevel", "from 0 to 1,000")]
    [InlineData("upgrades/shovel.json", "\"maxLevel\": 10", "\"maxLevel\": -10", "$.assets[0].maxLevel", "from 0 to 1,000")]
    [InlineData("digging/dirt.json", "[\"#e8b860\", \"#cf9c48\"]", "[\"#e8b860\", [0, 2, 0, 1]]", "$.assets[0].DirtLevels[0].colors[1][1]", "from 0 to 1")]
    public void A_number_out_of_its_range_is_refused_with_the_file_and_the_json_path(string file, string from, string to, string path, string expected)
    {
        // The whole shipped set is loaded, not just the edited file, since assets refer to others
        // by name across files.
        var files = ShippedWith(file, from, to);
        var ex = Assert.Throws<ContentException>(() => ContentLoader.ForGame().Load(files));
        Assert.Equal((file, path), (ex.File, ex.Location));
        Assert.Contains(expected, ex.Problem);
    }

    [Fact]
    public void A_field_the_game_works_out_is_not_taken_from_a_data_file()
    {
        // The added totalTime is a plausible number, so the refusal comes from the field itself
        // and not from a range.
        var files = ShippedWith("kpi/analytics.json", "\"criticalFPSThreshold\": 15,", "\"criticalFPSThreshold\": 15, \"totalTime\": 99,");
        var ex = Assert.Throws<ContentException>(() => ContentLoader.ForGame().Load(files));
        Assert.Equal(("kpi/analytics.json", "$.assets[1].totalTime"), (ex.File, ex.Location));
        Assert.Contains("works it out", ex.Problem);
    }

    [Fact]
    public void The_data_readme_lists_every_range()
    {
        var readme = File.ReadAllText(Path.Combine(DataFolder, "README.md"));
        // "Vector4" has no dot, and the split below would throw on it because IndexOf returns -1.
        foreach (var key in DataRanges.All.Keys.Where(k => k != "Vector4"))
        {
            // A key splits at its first dot, and type arguments are dropped: "A<B>.C" becomes type
            // "A" and field "C".
            var (type, field) = (key[..key.IndexOf('.')], key[(key.IndexOf('.') + 1)..]);
            var generic = type.IndexOf('<');
            if (generic > 0) type = type[..generic];
            // The README may name a field in full as `Type.Field`, or shorten it to `.Field` where
            // the type is already written with another field.
            Assert.True(readme.Contains($"`{type}.{field}`") || readme.Contains($"`{type}.") && readme.Contains($"`.{field}`"), $"content/data/README.md does not list {key}");
        }
    }
}
