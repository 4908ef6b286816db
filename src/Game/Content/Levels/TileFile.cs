namespace Delvrun.Content.Levels;

/// <summary>
/// One maze tile: its place in the level (in cells), price, open-at-start flag, neighbours, its dirt grid and
/// the pieces on it. Row 0 of the grids is the far side (+Z), so the text reads like a map seen from above.
/// </summary>
public sealed class TileFile
{
    public required string Name { get; init; }
    public int OriginX { get; init; }
    public int OriginZ { get; init; }
    public bool Open { get; init; }
    public int Price { get; init; }
    public required IReadOnlyList<string> Neighbours { get; init; }

    /// <summary>Where the tile's buy pad stands, in cells relative to the tile's origin (may lie outside the grid).</summary>
    public (int X, int Z)? BuyPad { get; init; }

    public int Width { get; init; }
    public int Depth { get; init; }

    /// <summary>Dirt cells; null where there is no cube.</summary>
    public required DirtCell?[,] Dirt { get; init; }

    public required IReadOnlyList<PieceFile> Pieces { get; init; }

    /// <summary>The dirt cell at grid column x and cell row z counted from the near side (z = 0 is -Z).</summary>
    public DirtCell? DirtAt(int x, int z) => Dirt[x, z];
}
