namespace Delvrun.Content.Levels;

/// <summary>
/// What a generated level holds, as the difficulty of its global level number asks: how many tiles and how big, the
/// hardest dirt, and which puzzle pieces. <see cref="For"/> grows every figure with the level number.
/// </summary>
public sealed record LevelRecipe
{
    public int Tiles { get; init; } = 3;
    public int TileWidth { get; init; } = 9;
    public int TileDepth { get; init; } = 7;

    /// <summary>The hardest dirt level the level uses (0-4); one shovel pickup opens each level above the first.</summary>
    public int MaxDirt { get; init; } = 1;

    public int Chests { get; init; } = 1;
    public int KeyDoors { get; init; }
    public int Levers { get; init; }

    /// <summary>Portal locks, each lit by one crystal (1-3).</summary>
    public int Locks { get; init; } = 1;

    /// <summary>Gems a tile holds, roughly.</summary>
    public int GemsPerTile { get; init; } = 10;

    /// <summary>The recipe of a global level number (0-based; the generated levels begin after the hand-made ones).</summary>
    public static LevelRecipe For(int levelNumber)
    {
        var n = Math.Max(0, levelNumber);
        return new LevelRecipe
        {
            Tiles = Math.Clamp(3 + n / 6, 3, 10),
            TileWidth = Math.Clamp(9 + n / 10, 9, 15),
            TileDepth = Math.Clamp(7 + n / 12, 7, 13),
            MaxDirt = Math.Clamp(1 + n / 8, 1, 4),
            Chests = Math.Clamp(1 + n / 10, 1, 3),
            KeyDoors = n >= 16 ? Math.Min(2, 1 + n / 30) : 0,
            Levers = n >= 18 ? Math.Min(2, 1 + n / 36) : 0,
            Locks = Math.Clamp(1 + n / 14, 1, 3),
            GemsPerTile = Math.Clamp(10 + n / 4, 10, 20),
        };
    }
}
