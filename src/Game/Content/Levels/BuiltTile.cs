using Engine;

namespace Delvrun.Content.Levels;

/// <summary>The scene objects built for one tile of a level file.</summary>
public sealed class BuiltTile
{
    public required TileFile File { get; init; }
    public required SceneObject Root { get; init; }

    /// <summary>Child 0: the locked look (solid; it holds the tile's buy pad).</summary>
    public required SceneObject Locked { get; init; }

    /// <summary>Child 1: the maze (dirt chunks and pieces).</summary>
    public required SceneObject Maze { get; init; }

    public required MazeManager Manager { get; init; }
    public required BuyAreaManager BuyArea { get; init; }

    /// <summary>Chunk roots by dirt level.</summary>
    public Dictionary<int, SceneObject> Chunks { get; } = [];

    public List<Voxel> Voxels { get; } = [];

    /// <summary>True when the tile starts locked (never bought): its dirt chunks are built inactive until it opens.</summary>
    public bool DirtAsleep { get; init; }
}
