using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>An editing aid: the outline of a tile's bounds. Not drawn in the game; <see cref="Edges"/> gives the lines.</summary>
public sealed class TileBoundsVisualization : Behaviour
{
    public bool isEnabled;

    /// <summary>Tile size in cells along x, y and z.</summary>
    public Vector3Int tileBounds;

    public Vector4 lineColor = Vector4.One;

    /// <summary>Cell size in world units.</summary>
    public float tileSize = 1f;

    /// <summary>The twelve edges of the unit cube, each a start and an end corner.</summary>
    public readonly Vector3Int[,] EdgeTable = new Vector3Int[12, 2];

    public TileBoundsVisualization()
    {
        Vector3Int[] corners =
        [
            new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1),
            new(0, 1, 0), new(1, 1, 0), new(1, 1, 1), new(0, 1, 1),
        ];
        int[,] pairs = { { 0, 1 }, { 1, 2 }, { 2, 3 }, { 3, 0 }, { 4, 5 }, { 5, 6 }, { 6, 7 }, { 7, 4 }, { 0, 4 }, { 1, 5 }, { 2, 6 }, { 3, 7 } };
        for (var i = 0; i < 12; i++)
        {
            EdgeTable[i, 0] = corners[pairs[i, 0]];
            EdgeTable[i, 1] = corners[pairs[i, 1]];
        }
    }

    /// <summary>The outline's lines in world space, in table order; none unless enabled with positive bounds.</summary>
    public IEnumerable<(Vector3 From, Vector3 To)> Edges()
    {
        if (!isEnabled || tileBounds.X <= 0 || tileBounds.Y <= 0 || tileBounds.Z <= 0) yield break;
        var origin = Transform.Position;
        for (var i = 0; i < 12; i++) yield return (Map(EdgeTable[i, 0]) + origin, Map(EdgeTable[i, 1]) + origin);
    }

    private Vector3 Map(Vector3Int c) => new(c.X * tileSize * tileBounds.X, c.Y * tileSize, c.Z * tileSize * tileBounds.Z);
}
