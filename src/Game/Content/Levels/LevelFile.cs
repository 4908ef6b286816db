namespace Delvrun.Content.Levels;

/// <summary>A level as its file describes it: a name, a cell size and its maze tiles.</summary>
public sealed class LevelFile
{
    public required string FileName { get; init; }
    public required string Name { get; init; }
    public float CellSize { get; init; } = 1f;
    public required IReadOnlyList<TileFile> Tiles { get; init; }

    public TileFile? Tile(string name) => Tiles.FirstOrDefault(t => t.Name == name);

    /// <summary>Every piece of every tile, with its tile.</summary>
    public IEnumerable<(TileFile Tile, PieceFile Piece)> AllPieces() =>
        Tiles.SelectMany(t => t.Pieces.Select(p => (t, p)));
}
