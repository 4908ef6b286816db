using System.Globalization;

namespace Delvrun.Content.Levels;

/// <summary>
/// The bounds of a level file, checked where the text is read and where each number is read, so a file can neither
/// hang the game nor build something the physics cannot hold: a size for the file and its lines, a count of tiles
/// and cells, and a range for every number. Each refusal is a <see cref="LevelFormatException"/> at the file, line
/// and column of the fault. content/levels/README.md lists the same bounds.
/// </summary>
public static class LevelLimits
{
    /// <summary>Largest level file, in bytes (and characters).</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Longest line, in characters.</summary>
    public const int MaxLineLength = 1000;

    public const int MaxTiles = 64;

    /// <summary>Largest width or depth of one tile, in cells.</summary>
    public const int MaxTileSide = 128;

    /// <summary>Most cells in all tiles together.</summary>
    public const int MaxCells = 65_536;

    /// <summary>Tile origins lie within this many cells of 0 on each axis.</summary>
    public const int MaxCoordinate = 1000;

    /// <summary>A buy pad lies within this many cells of its tile's edge.</summary>
    public const int MaxPadDistance = 8;

    public const int MaxPrice = 1_000_000_000;

    public const float MinCellSize = 0.25f, MaxCellSize = 4f;

    /// <summary>Most names after 'neighbours', entries of a doors= or locks= list.</summary>
    public const int MaxListLength = 64;

    /// <summary>
    /// The range of a whole-number piece setting whose piece gives none of its own (a piece definition's bounds win):
    /// an activator's kind and each entry of a portal's locks.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max)> SettingRanges = new Dictionary<string, (int, int)>(StringComparer.OrdinalIgnoreCase)
    {
        ["kind"] = (0, 15),
        ["locks"] = (0, 15),
    };

    /// <summary>Refuses text over the size limit or with a line over the length limit, before anything else reads it.</summary>
    // once a load over the whole file: compiled optimised at once
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void CheckText(string text, string file)
    {
        if (text.Length > MaxFileBytes)
            throw new LevelFormatException(file, 1, 1, $"a level file of at most {MaxFileBytes:N0} characters (this one has {text.Length:N0})");
        var line = 1;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var length = i - start - (i > start && text[i - 1] == '\r' ? 1 : 0);
            if (length > MaxLineLength)
                throw new LevelFormatException(file, line, MaxLineLength + 1, $"a line of at most {MaxLineLength} characters (this one has {length:N0})");
            line++;
            start = i + 1;
        }
    }

    /// <summary>Refuses a file over the size limit before it is read.</summary>
    public static void CheckFileSize(long bytes, string file)
    {
        if (bytes > MaxFileBytes)
            throw new LevelFormatException(file, 1, 1, $"a level file of at most {MaxFileBytes:N0} bytes (this one has {bytes:N0})");
    }

    /// <summary>Reads a whole number in [<paramref name="min"/>, <paramref name="max"/>]; false for anything else.</summary>
    public static bool TryInt(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>Reads a finite number in [<paramref name="min"/>, <paramref name="max"/>] (NaN and infinities refused); false for anything else.</summary>
    public static bool TryFloat(string text, float min, float max, out float value) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value) && value >= min && value <= max;

    /// <summary>What a refused number should have been, for the message.</summary>
    public static string Range(int min, int max) => $"from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
}
