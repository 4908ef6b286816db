/*
 * Builds a terrain mesh once, in Start: a grid of points is created, noise switches each point on
 * or off, and each cube of eight neighbouring points is turned into triangles. The steps share
 * GridMap and the three buffer lists and must keep that order, because the fills and the cube pass
 * read GridMap without a null check. The finished lists are then uploaded to the scene object's
 * mesh.
 */
using System.Numerics;
using Engine;

namespace Corvane.Procedural.MarchingCubes;

/// <summary>
/// The first form of the terrain grid: points at whole-number positions, spacing 1, filled from Perlin noise once and
/// built into a triangle soup with texture coordinates.
/// </summary>
public class MarchCubes2 : Behaviour
{
    /// <summary>One grid point: its position and whether it is on.</summary>
    public sealed class GridPoint
    {
        private Vector3 position;
        private bool on;

        public Vector3 Position { get => position; set => position = value; }

        public bool On { get => on; set => on = value; }

        public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", position, on);
    }

    public Vector3Int GridSize = new(10, 5, 10);
    public Material? material;
    public bool is2DNoise;
    public float zoom = 1f;
    public float noiselimit3D = 0.5f;
    public Engine.Mesh? mesh;
    public List<Vector3> vertices = [];
    public List<int> triangles = [];
    public List<Vector2> uvs = [];
    public GridPoint[,,]? GridMap;

    public readonly Vector3Int[] CornerTable = MarchingCubesTables.CopyCornerTable();
    public readonly Vector3[,] EdgeTable = MarchingCubesTables.CopyEdgeTable();
    public readonly int[,] TriangleTable = MarchingCubesTables.CopyTriangleTable();

    internal Func<float, float, float> perlin = PerlinNoise.Noise;

    protected override void Start()
    {
        PopulateGrid();
        if (is2DNoise) Apply2DNoiseToGrid();
        else Apply3DNoiseToGrid();
        SetCubesForMarching();
        MarchingSoup.Upload(MarchingMeshes.GetMesh(SceneObject, material), vertices, triangles, uvs);
    }

    /// <summary>Grid points in all.</summary>
    public int PointCount => GridSize.X * GridSize.Y * GridSize.Z;

    /// <summary>Cubes in all.</summary>
    public int CubeCount => Math.Max(0, GridSize.X - 1) * Math.Max(0, GridSize.Y - 1) * Math.Max(0, GridSize.Z - 1);

    internal void PopulateGrid()
    {
        GridMap = new GridPoint[GridSize.X, GridSize.Y, GridSize.Z];
        for (var x = 0; x < GridSize.X; x++)
            for (var y = 0; y < GridSize.Y; y++)
                for (var z = 0; z < GridSize.Z; z++)
                    GridMap[x, y, z] = new GridPoint { Position = new Vector3(x, y, z) };
    }

    internal void Apply2DNoiseToGrid()
    {
        for (var x = 0; x < GridSize.X; x++)
            for (var z = 0; z < GridSize.Z; z++)
            {
                // Dividing by the grid size makes the samples run from 0 up to just below zoom,
                // whatever the point count: with zoom 1 and 10 points, x = 5 samples 0.5.
                var v = perlin(zoom * x / GridSize.X, zoom * z / GridSize.Z);
                // Points above the noise height are on, the rest off: noise 0.5 with 5 layers
                // gives height 2.5, so y = 3 and 4 are on.
                for (var y = 0; y < GridSize.Y; y++) GridMap![x, y, z].On = v * GridSize.Y < y;
            }
    }

    internal void Apply3DNoiseToGrid()
    {
        // A point is on where the noise exceeds the limit, so raising noiselimit3D switches fewer
        // points on.
        for (var x = 0; x < GridSize.X; x++)
            for (var y = 0; y < GridSize.Y; y++)
                for (var z = 0; z < GridSize.Z; z++)
                    GridMap![x, y, z].On = MarchCubesV4.SixPairNoise(perlin,
                        zoom * x / GridSize.X, zoom * y / GridSize.Y, zoom * z / GridSize.Z) > noiselimit3D;
    }

    internal void SetCubesForMarching()
    {
        // Stops one short on each axis because a cube reaches one point further: 10 × 5 × 10
        // points give 9 × 4 × 9 = 324 cubes.
        for (var x = 0; x < GridSize.X - 1; x++)
            for (var y = 0; y < GridSize.Y - 1; y++)
                for (var z = 0; z < GridSize.Z - 1; z++)
                {
                    // Bit c stands for corner c, so the order of CornerTable must agree with the
                    // rows of TriangleTable; corners 0 and 3 on give 1 + 8 = 9.
                    var config = 0;
                    for (var c = 0; c < 8; c++)
                    {
                        var o = CornerTable[c];
                        if (GridMap![x + o.X, y + o.Y, z + o.Z].On) config |= 1 << c;
                    }
                    MarchingSoup.MarchCube(config, new Vector3(x, y, z), 1f, TriangleTable, EdgeTable, vertices, triangles, uvs);
                }
    }
}
