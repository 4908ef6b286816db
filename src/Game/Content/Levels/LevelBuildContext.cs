using System.Numerics;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>What a piece builder needs while a level is built: the scene, the file, the assets and the shared objects.</summary>
public sealed class LevelBuildContext
{
    public required Scene Scene { get; init; }
    public required LevelFile Level { get; init; }
    public required LevelAssets Assets { get; init; }
    public required SceneObject Root { get; init; }

    /// <summary>The shared particle system dug cubes burst from.</summary>
    public required ParticleSystem DigParticles { get; init; }

    /// <summary>Templates of the small flying gem and coin (their names are their pool ids).</summary>
    public required SceneObject GemUnit { get; init; }
    public required SceneObject CoinUnit { get; init; }

    /// <summary>The pool the dirt cubes with child cubes take them from when they are dug.</summary>
    public ChildCubePool? ChildCubes { get; set; }

    public List<BuiltTile> Tiles { get; } = [];
    public SceneObject? Player { get; set; }

    /// <summary>Canvas for screen overlays of the level (joystick, HUD).</summary>
    public SceneObject? Overlay { get; set; }

    public float CellSize => Level.CellSize;

    private ComponentCensus? census;

    /// <summary>
    /// Every component under the level's root, sorted by type: the tiles, cubes and pieces of each kind without a walk
    /// of the level per kind. The builder takes it once the pieces are built, before the extras (a context built
    /// another way takes it the first time it is asked for).
    /// </summary>
    public ComponentCensus Census
    {
        get => census ??= new ComponentCensus(Root.Transform);
        set => census = value;
    }

    /// <summary>Drops the tiles and the census once the level is gone (see <see cref="BuiltLevel"/>).</summary>
    internal void Release()
    {
        Tiles.Clear();
        census = null;
    }

    public BuiltTile Tile(string name) => Tiles.First(t => t.File.Name == name);

    /// <summary>World centre of a tile cell at floor height.</summary>
    public Vector3 CellFloor(TileFile tile, int x, int z) => GridFloor(tile.OriginX + x, tile.OriginZ + z);

    /// <summary>World centre of a level grid cell at floor height.</summary>
    public Vector3 GridFloor(int gx, int gz) => new((gx + 0.5f) * CellSize, 0, (gz + 0.5f) * CellSize);
}
