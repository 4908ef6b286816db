/*
 * Generates a cubic terrain chunk in a single pass from Start. PopulateGrid lays out the points,
 * one of the two noise fills sets their on flags, and SetCubesForMarching turns each cube's eight
 * flags into a table row and appends its triangles to the shared lists, which are uploaded last.
 * GridMap carries the state between the steps, so the fills, the optional point objects and the
 * cube pass all depend on PopulateGrid having run.
 */
using System.Numerics;
using Engine;

namespace Corvane.Procedural.MarchingCubes;

/// <summary>
/// An earlier form of the terrain chunk: the same grid and fills as <see cref="MarchCubesV4"/>, built once into a
/// triangle soup (every triangle corner its own vertex, with texture coordinates), so each triangle is flat shaded.
/// </summary>
public class MarchCubesV3 : Behaviour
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

    public int boundsSize = 10;
    public Material? material;
    public bool is2DNoise;
    public float noiselimit3D = 0.5f;
    public float noiseScale = 1f;
    public float worldHeight = 0.5f;
    public float isoLevel = 0.5f;
    public int numPointsPerAxis = 30;
    public Vector3 offSet;
    public bool spawnVisualPoints;
    public SceneObject? pointOnTemplate;
    public SceneObject? pointOffTemplate;
    public GridPoint[,,]? GridMap;
    public bool centerTransoform;
    public bool visualizeBounds;
    public Vector4 color = Vector4.One;
    public List<Vector3> vertices = [];
    public List<int> triangles = [];
    public List<Vector2> uvs = [];

    public readonly Vector3Int[] CornerTable = MarchingCubesTables.CopyCornerTable();
    public readonly Vector3[,] EdgeTable = MarchingCubesTables.CopyEdgeTable();
    public readonly int[,] TriangleTable = MarchingCubesTables.CopyTriangleTable();

    internal Func<float, float, float> perlin = PerlinNoise.Noise;

    /// <summary>
    /// There is one gap fewer than there are points: size 10 with 30 points gives 10 / 29, about
    /// 0.345. At least 2 points are needed, since 1 would divide by zero.
    /// </summary>
    public float pointSpacing => (float)boundsSize / (numPointsPerAxis - 1);

    /// <summary>
    /// Half the chunk size, negated, on each axis (-5 for size 10). In this class it moves the
    /// spawned point objects; the mesh vertices are built from the unshifted grid positions.
    /// </summary>
    public Vector3 centerOffSet => centerTransoform ? new Vector3(-boundsSize / 2f) : Vector3.Zero;

    protected override void Start()
    {
        // The cube pass appends to these lists, so anything already in them would end up in the
        // uploaded mesh.
        vertices.Clear();
        triangles.Clear();
        uvs.Clear();
        PopulateGrid();
        if (is2DNoise) Apply2DNoiseToGrid();
        else Apply3DNoiseToGrid();
        if (spawnVisualPoints) SpawnVisualPoints();
        SetCubesForMarching();
        MarchingSoup.Upload(MarchingMeshes.GetMesh(SceneObject, material), vertices, triangles, uvs);
    }

    internal void PopulateGrid()
    {
        var n = numPointsPerAxis;
        var s = pointSpacing;
        GridMap = new GridPoint[n, n, n];
        // worldHeight enters the stored position but not the noise fills, so changing it raises or
        // lowers the surface without changing its shape.
        for (var x = 0; x < n; x++)
            for (var y = 0; y < n; y++)
                for (var z = 0; z < n; z++)
                    GridMap[x, y, z] = new GridPoint { Position = new Vector3(s * x, s * y + worldHeight, s * z) };
    }

    internal void Apply2DNoiseToGrid()
    {
        var n = numPointsPerAxis;
        var s = pointSpacing;
        for (var x = 0; x < n; x++)
            for (var z = 0; z < n; z++)
            {
                // isoLevel scales the height and also divides the X and Z offsets, so it must not
                // be 0: with 0.5, an offset of 10 shifts the sample by 20 before noiseScale is
                // applied.
                var height = isoLevel * perlin(noiseScale * (offSet.X / isoLevel + s * x), noiseScale * (s * z + offSet.Z / isoLevel));
                // On means above the surface. With isoLevel 0.5, noise 0.6 and no offset the
                // height is 0.3, so at spacing 0.345 layer 0 is off and the layers from 1 up are
                // on.
                for (var y = 0; y < n; y++) GridMap![x, y, z].On = offSet.Y + s * y > height;
            }
    }

    internal void Apply3DNoiseToGrid()
    {
        var n = numPointsPerAxis;
        var s = pointSpacing;
        // A point is on where the averaged noise is below the limit, so raising noiselimit3D
        // switches more points on. Here the Y offset is divided by isoLevel too, unlike in the 2D
        // fill.
        for (var x = 0; x < n; x++)
            for (var y = 0; y < n; y++)
                for (var z = 0; z < n; z++)
                    GridMap![x, y, z].On = MarchCubesV4.SixPairNoise(perlin,
                        noiseScale * (offSet.X / isoLevel + s * x), noiseScale * (s * y + offSet.Y / isoLevel),
                        noiseScale * (s * z + offSet.Z / isoLevel)) < noiselimit3D;
    }

    private void SpawnVisualPoints()
    {
        foreach (var point in GridMap!)
        {
            var template = point.On ? pointOnTemplate : pointOffTemplate;
            if (template != null) Instantiate(template, point.Position + centerOffSet, Quaternion.Identity);
        }
    }

    internal void SetCubesForMarching()
    {
        var n = numPointsPerAxis;
        var s = pointSpacing;
        for (var x = 0; x < n - 1; x++)
            for (var y = 0; y < n - 1; y++)
                for (var z = 0; z < n - 1; z++)
                {
                    // Collects one bit per corner into a TriangleTable row from 0 (all off) to 255
                    // (all on); corners 1 and 2 on give 2 + 4 = 6.
                    var config = 0;
                    for (var c = 0; c < 8; c++)
                    {
                        var o = CornerTable[c];
                        if (GridMap![x + o.X, y + o.Y, z + o.Z].On) config |= 1 << c;
                    }
                    MarchingSoup.MarchCube(config, GridMap![x, y, z].Position, s, TriangleTable, EdgeTable, vertices, triangles, uvs);
                }
    }
}
