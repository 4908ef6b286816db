using System.Collections;
using System.Globalization;

namespace Delvrun.Content;

/// <summary>
/// The range of every number a data file can give, by asset or record type and field ("PlayerStatsSO.DigRadius"),
/// with the fewest entries a list must have and whether it must rise. A number outside its range is refused with
/// the file and the JSON path. Fields the game works out for itself (timers, saved progress) are not given by data
/// files at all. content/data/README.md lists the same ranges.
/// </summary>
public static class DataRanges
{
    /// <summary>A closed range; for a list, also its fewest entries and whether each entry must exceed the one before.</summary>
    public sealed record Range(double Min, double Max, int MinCount = 0, bool Rising = false);

    private const double Big = 1_000_000_000;

    private static readonly Dictionary<string, Range> ByField = new(StringComparer.Ordinal)
    {
        // digging
        ["PlayerStatsSO.MovementSpeed"] = new(0.1, 50),
        ["PlayerStatsSO.DigRadius"] = new(0.1, 3),
        // economy
        ["CollectableGemStatsSO.NormalGemValue"] = new(0, 1_000_000),
        ["CollectableGemStatsSO.BigGemValue"] = new(0, 1_000_000),
        ["CollectableGemStatsSO.ChestValue"] = new(0, 1_000_000),
        ["Currency.initialValue"] = new(0, Big),
        ["BuyMethod.cooldownForBuy"] = new(0.001, 10),
        ["DecreaseCooldownBuyMethod.rebuyCooldownTimeFactor"] = new(1, 10),
        ["DecreaseCooldownWithIncreaseValueBuyMethod.rebuyCooldownTimeFactor"] = new(1, 10),
        ["DecreaseCooldownWithIncreaseValueBuyMethod.rebuyValueFactor"] = new(1, 10),
        ["DecreaseCooldownWithIncreaseValueBuyMethod.actualTimerMinLimit"] = new(0.001, 10),
        ["IncreaseValueBuyMethod.rebuyValueFactor"] = new(1, 10),
        ["CurrencyEffect.delayGain"] = new(0, 10),
        ["CurrencyEffect.delaySpent"] = new(0, 10),
        ["CurrencyEffect.speedGain"] = new(0.01, 1000),
        ["CurrencyEffect.speedSpent"] = new(0.01, 1000),
        // upgrades
        ["Upgrade.initialLevel"] = new(0, 1000),
        ["Upgrade.maxLevel"] = new(0, 1000),
        ["Upgrade.custAttribute"] = new(0, 1000),
        ["IntAttribute.staticAttributeValues"] = new(-Big, Big, MinCount: 1),
        ["LongAttribute.staticAttributeValues"] = new(-1e15, 1e15, MinCount: 1),
        ["FloatAttribute.staticAttributeValues"] = new(-1e6, 1e6, MinCount: 1),
        ["MultipleIntAttributeValue.additionalValue"] = new(-Big, Big),
        ["MultipleIntAttributeValue.multiplierPerLevel"] = new(-1000, 1000),
        ["MultipleFloatAttributeValue.additionalValue"] = new(-1e6, 1e6),
        ["MultipleFloatAttributeValue.multiplierPerLevel"] = new(-1000, 1000),
        ["PowerIntAttributeValue.additionalValue"] = new(-Big, Big),
        ["PowerIntAttributeValue.powerPerLevel"] = new(0, 10),
        ["PowerFloatAttributeValue.additionalValue"] = new(-1e6, 1e6),
        ["PowerFloatAttributeValue.powerPerLevel"] = new(0, 10),
        ["StaticAttributeValue<Int32>.value"] = new(-Big, Big),
        ["StaticAttributeValue<Int64>.value"] = new(-1e15, 1e15),
        ["StaticAttributeValue<Single>.value"] = new(-1e6, 1e6),
        // tutorials
        ["Step.progressCount"] = new(1, 1000),
        // analytics
        ["DelvrunKPISubscriber.criticalFPSThreshold"] = new(1, 1000),
        ["DelvrunKPISubscriber.criticalFPSInterval"] = new(0.1, 3600),
        ["DelvrunKPISubscriber.playedTimeAdditionInterval"] = new(1, 3600),
        ["MilestoneFormatter.Thresholds"] = new(0, Big, MinCount: 1, Rising: true),
        // levels
        ["EndlessChapter.levelsPerChapter"] = new(1, 1000),
        // audio
        ["SoundSO.length"] = new(0.001, 30),
        ["SoundSO.volume"] = new(0, 1),
        ["SoundSO.pitchVariation"] = new(0, 1),
        ["SoundSO.maxVoices"] = new(1, 32),
        ["SoundSO.minInterval"] = new(0, 10),
        ["MusicSO.tempo"] = new(20, 400),
        ["MusicSO.beatsPerChord"] = new(1, 64),
        ["MusicSO.repeats"] = new(1, 1000),
        ["MusicSO.volume"] = new(0, 1),
        ["SynthLayer.frequency"] = new(0, 20_000),
        ["SynthLayer.slideTo"] = new(0, 20_000),
        ["SynthLayer.start"] = new(0, 30),
        ["SynthLayer.length"] = new(0, 30),
        ["SynthLayer.attack"] = new(0, 10),
        ["SynthLayer.decay"] = new(0, 10),
        ["SynthLayer.sustain"] = new(0, 1),
        ["SynthLayer.release"] = new(0, 10),
        ["SynthLayer.volume"] = new(0, 1),
        ["SynthLayer.duty"] = new(0.01, 0.99),
        ["SynthLayer.lowPass"] = new(0, 24_000),
        ["SynthLayer.vibrato"] = new(0, 1),
        ["SynthLayer.vibratoRate"] = new(0, 100),
        // crowd
        ["CrowdSettings.distanceAddPerCharacterInGroup"] = new(0, 100),
        ["CrowdSettings.distanceToFarGroup"] = new(0, 1000),
        ["CrowdSettings.distanceTriggerGroupUp"] = new(0, 1000),
        ["CrowdSettings.groupUpMinDistance"] = new(0, 1000),
        ["CrowdSettings.groupUpMoveSpeed"] = new(0.01, 100),
        // the block world (terrain scenes)
        ["BiomeAttributes.solidGroundHeight"] = new(0, 1000),
        ["BiomeAttributes.terrainHeight"] = new(0, 1000),
        ["BiomeAttributes.terrainScale"] = new(0.0001, 1000),
        ["BlockType.backFaceTexture"] = new(0, 255),
        ["BlockType.bottomFaceTexture"] = new(0, 255),
        ["BlockType.frontFaceTexture"] = new(0, 255),
        ["BlockType.leftFaceTexture"] = new(0, 255),
        ["BlockType.rightFaceTexture"] = new(0, 255),
        ["BlockType.topFaceTexture"] = new(0, 255),
        ["Lode.minHeight"] = new(0, 1000),
        ["Lode.maxHeight"] = new(0, 1000),
        ["Lode.scale"] = new(0.0001, 1000),
        ["Lode.threshold"] = new(0, 1),
        ["Lode.noiseOffset"] = new(-1e6, 1e6),
        // colours: four channels from 0 to 1
        ["Vector4"] = new(0, 1),
    };

    /// <summary>Fields that hold the game's own running state: a data file does not give them.</summary>
    private static readonly HashSet<string> WorkedOut = new(StringComparer.Ordinal)
    {
        "DelvrunKPISubscriber.criticalFPSTimer",
        "DelvrunKPISubscriber.frameRate",
        "DelvrunKPISubscriber.playedTimeAddition",
        "DelvrunKPISubscriber.totalTime",
        "MilestoneFormatter.input",
        "Step.Progress",
    };

    /// <summary>Every range by its "Type.field" key (for the documentation check).</summary>
    public static IReadOnlyDictionary<string, Range> All => ByField;

    /// <summary>The range of a field of <paramref name="type"/> (or of a type it derives from), or null when none is set.</summary>
    public static Range? Of(Type type, string field)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (ByField.TryGetValue(Key(t, field), out var range)) return range;
        return null;
    }

    /// <summary>True for a field the game works out for itself.</summary>
    public static bool IsWorkedOut(Type type, string field)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (WorkedOut.Contains(Key(t, field))) return true;
        return false;
    }

    /// <summary>True when <paramref name="type"/> holds a number (or is a list of numbers) that a range applies to.</summary>
    public static bool IsNumber(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        var element = type.IsArray ? type.GetElementType()!
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : type;
        return element == typeof(int) || element == typeof(long) || element == typeof(float) || element == typeof(double);
    }

    /// <summary>The colour range, for the channels of a colour.</summary>
    internal static Range Colour => ByField["Vector4"];

    /// <summary>Refuses a value outside the field's range, with the file and the JSON path of the number.</summary>
    internal static void Check(Type type, string field, object? value, string file, string path)
    {
        if (value == null || Of(type, field) is not { } range) return;
        if (value is IList list && value is not string)
        {
            if (list.Count < range.MinCount)
                throw new ContentException(file, path, $"expected at least {range.MinCount} {(range.MinCount == 1 ? "entry" : "entries")}, found {list.Count}");
            double? before = null;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not IConvertible item) continue;
                var n = item.ToDouble(CultureInfo.InvariantCulture);
                InRange(n, range, file, $"{path}[{i}]");
                if (range.Rising && before is { } b && n <= b)
                    throw new ContentException(file, $"{path}[{i}]", $"expected a number above the one before ({Show(b)}), found {Show(n)}");
                before = n;
            }
            return;
        }
        if (value is IConvertible c and not string and not bool and not Enum) InRange(c.ToDouble(CultureInfo.InvariantCulture), range, file, path);
    }

    internal static void InRange(double n, Range range, string file, string path)
    {
        if (n >= range.Min && n <= range.Max) return;
        throw new ContentException(file, path, $"expected a number from {Show(range.Min)} to {Show(range.Max)}, found {Show(n)}");
    }

    private static string Show(double n) => n.ToString("#,0.######", CultureInfo.InvariantCulture);

    /// <summary>"Type.field"; a closed generic type is named with its arguments ("StaticAttributeValue&lt;Int32&gt;.value").</summary>
    private static string Key(Type t, string field)
    {
        var name = t.Name;
        var tick = name.IndexOf('`');
        if (tick < 0) return name + "." + field;
        var args = t.IsConstructedGenericType ? "<" + string.Join(",", t.GetGenericArguments().Select(a => a.Name)) + ">" : "";
        return name[..tick] + args + "." + field;
    }
}
