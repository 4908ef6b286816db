using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace Corvane.Procedural.MarchingCubes;

/// <summary>
/// One carvable terrain chunk: a cubic grid of on/off points filled from Perlin noise, meshed by marching cubes with
/// every vertex at an edge midpoint and shared between all the triangles that meet there, so the surface is smooth
/// shaded. Switching a point on re-meshes only the eight cubes around it and uploads the mesh again.
/// </summary>
public class MarchCubesV4 : Behaviour
{
    public Transform? PointHolder;
    public SceneObject? GridPointPRF;
    public bool visualiseChangedPoints;
    public int boundsSize = 10;
    public Material? material;
    public bool is2DNoise;
    public float noiselimit3D = 0.5f;
    public float noiseScale = 1f;
    public MarchMesh mesh = new();
    public float worldHeight = 0.5f;
    public float isoLevel = 0.5f;
    public int numPointsPerAxis = 30;
    public Vector3 offSet;
    public bool spawnVisualPoints;
    public SceneObject? pointOnTemplate;
    public SceneObject? pointOffTemplate;
    public MarchingGridPoint[,,]? GridMap;
    public bool centerTransoform;
    public bool visualizeBounds;
    public Vector4 color = Vector4.One;
    /// <summary>
    /// True while an edit is running; ProcessChangedPoint refuses further changes until it is
    /// cleared.
    /// </summary>
    public bool isChanging;

    public readonly Vector3Int[] CornerTable = MarchingCubesTables.CopyCornerTable();
    public readonly Vector3[,] EdgeTable = MarchingCubesTables.CopyEdgeTable();
    public readonly int[,] TriangleTable = MarchingCubesTables.CopyTriangleTable();

    /// <summary>The 2D noise the fills read (about 0..1); the engine's Perlin noise unless a test sets another.</summary>
    internal Func<float, float, float> perlin = PerlinNoise.Noise;

    /// <summary>
    /// Scratch space for one cube's corners, overwritten for each cube near a changed point. It
    /// holds references to the grid's own points, so the flags read through it are current.
    /// </summary>
    private readonly MarchingGridPoint[] corners = new MarchingGridPoint[8];

    /// <summary>
    /// Needs at least 2 points per axis. MarchConfig reads this again on each call, so changing
    /// boundsSize or numPointsPerAxis after a build makes an edit look for vertices at places where
    /// none were added.
    /// </summary>
    public float pointSpacing => (float)boundsSize / (numPointsPerAxis - 1);

    public Vector3 centerOffSet => centerTransoform ? new Vector3(-boundsSize / 2f) : Vector3.Zero;

    protected override void Start()
    {
        // The buffers are emptied first because meshing adds to them; the point objects come after
        // the fill because the on flag picks their template.
        ClearAll();
        PopulateGrid();
        if (is2DNoise) Apply2DNoiseToGrid();
        else Apply3DNoiseToGrid();
        if (spawnVisualPoints) SpawnVisualPoints();
        SetAllCubesForMarching();
        SetMesh(GetMesh());
    }

    /// <summary>Switches the point on and re-meshes the eight cubes around it.</summary>
    public void ProcessChangedPoint(Vector3Int pointIndex)
    {
        if (isChanging)
        {
            Log.Info("Tried chaning cubes while mesh is still beeing generated");
            return;
        }
        if (GridMap == null || !InGrid(pointIndex))
        {
            Log.Warning($"marching cubes: point ({pointIndex.X}, {pointIndex.Y}, {pointIndex.Z}) is outside the grid; nothing changed");
            return;
        }
        isChanging = true;
        try
        {
            // Removal has to come before the switch: the triangles to take out are worked out from
            // the flags they were built with. With the flag already changed, the cubes would give
            // another table row and the old triangles would stay in the mesh.
            SetNearCubesForMarching(false, pointIndex);
            GridMap[pointIndex.X, pointIndex.Y, pointIndex.Z].On = true;
            SetNearCubesForMarching(true, pointIndex);
            SetMesh(GetMesh());
        }
        finally
        {
            // Cleared even when meshing throws; otherwise the chunk would refuse all later
            // changes.
            isChanging = false;
        }
    }

    /// <summary>
    /// Switches several points on, one after the other as <see cref="ProcessChangedPoint"/> does (the same log lines,
    /// the same buffers), and uploads the mesh once at the end instead of after each point.
    /// </summary>
    public void ProcessChangedPoints(ReadOnlySpan<Vector3Int> pointIndices)
    {
        if (isChanging)
        {
            for (var i = 0; i < pointIndices.Length; i++) Log.Info("Tried chaning cubes while mesh is still beeing generated");
            return;
        }
        var changed = false;
        isChanging = true;
        try
        {
            foreach (var pointIndex in pointIndices)
            {
                if (GridMap == null || !InGrid(pointIndex))
                {
                    Log.Warning($"marching cubes: point ({pointIndex.X}, {pointIndex.Y}, {pointIndex.Z}) is outside the grid; nothing changed");
                    continue;
                }
                SetNearCubesForMarching(false, pointIndex);
                GridMap[pointIndex.X, pointIndex.Y, pointIndex.Z].On = true;
                SetNearCubesForMarching(true, pointIndex);
                changed = true;
            }
            if (changed) SetMesh(GetMesh());
        }
        finally
        {
            isChanging = false;
        }
    }

    /// <summary>Uploads the current buffers into the mesh.</summary>
    public void BuildMesh() => SetMesh(GetMesh());

    /// <summary>Meshes every cube of the grid as it stands again and uploads the result (after the grid was changed in bulk).</summary>
    public void RebuildMesh()
    {
        // Nothing to mesh before the grid exists. When it does, its size must still equal
        // numPointsPerAxis, which MarchAll uses for its loops and its flag array.
        if (GridMap == null) return;
        ClearAll();
        SetAllCubesForMarching();
        SetMesh(GetMesh());
    }

    internal void ClearAll() => mesh.Clear();

    internal void PopulateGrid()
    {
        var n = numPointsPerAxis;
        var s = pointSpacing;
        // the grid is kept from one build to the next when its size stays the same
        if (GridMap == null || GridMap.GetLength(0) != n || GridMap.GetLength(1) != n || GridMap.GetLength(2) != n)
            GridMap = new MarchingGridPoint[n, n, n];
        // Markers need both a template and a parent; with either one missing, the grid is built
        // without them.
        var markers = PointHolder != null && GridPointPRF != null;
        for (var x = 0; x < n; x++)
            for (var y = 0; y < n; y++)
                for (var z = 0; z < n; z++)
                {
                    var point = GridMap[x, y, z] ??= new MarchingGridPoint();
                    // Reused points are reset in full, since the spacing or height may have
                    // changed although the point count did not.
                    point.Position = new Vector3(s * x, s * y + worldHeight, s * z);
                    point.On = false;
                    if (markers) SpawnMarker(point.Position, new Vector3Int(x, y, z), n);
                }
    }

    private void SpawnMarker(Vector3 position, Vector3Int index, int n)
    {
        var marker = Instantiate(GridPointPRF!, position, Quaternion.Identity, PointHolder);
        marker.Transform.Position = position;
        // The scale follows the point count rather than the spacing: 30 points per axis give 0.03.
        marker.Transform.LocalScale = new Vector3(n * 0.001f);
        var point = marker.GetComponent<MarchCubesPointV4>();
        // An object without the marker component stays in the scene but is not linked to the
        // chunk. The two fields set below are what a marker uses to report its own point to
        // ProcessChangedPoint.
        if (point == null) return;
        point.marchScript = this;
        point.pointIndex = index;
    }

    internal void Apply2DNoiseToGrid()
    {
        var grid = GridMap!;
        var n = numPointsPerAxis;
        var s = pointSpacing;
        for (var x = 0; x < n; x++)
            for (var z = 0; z < n; z++)
            {
                // X and Z offsets are divided by isoLevel, which must therefore not be 0, while
                // offSet.Y is added unscaled to the point's height in the comparison below.
                var height = isoLevel * perlin(noiseScale * (offSet.X / isoLevel + s * x), noiseScale * (s * z + offSet.Z / isoLevel));
                for (var y = 0; y < n; y++) grid[x, y, z].On = offSet.Y + s * y > height;
            }
    }

    internal void Apply3DNoiseToGrid()
    {
        var grid = GridMap!;
        var n = numPointsPerAxis;
        var s = pointSpacing;
        for (var x = 0; x < n; x++)
            for (var y = 0; y < n; y++)
                for (var z = 0; z < n; z++)
                {
                    var nx = noiseScale * (offSet.X / isoLevel + s * x);
                    var ny = noiseScale * (s * y + offSet.Y / isoLevel);
                    var nz = noiseScale * (s * z + offSet.Z / isoLevel);
                    // Six samples adding up to 2.7 average 0.45, which is below a limit of 0.5, so
                    // the point is on.
                    grid[x, y, z].On = SixPairNoise(perlin, nx, ny, nz) < noiselimit3D;
                }
    }

    /// <summary>A 3D noise made of the 2D noise of the six ordered pairs of axes.</summary>
    internal static float SixPairNoise(Func<float, float, float> p, float x, float y, float z) =>
        (p(x, y) + p(y, z) + p(x, z) + p(y, x) + p(z, y) + p(z, x)) / 6f;

    private void SpawnVisualPoints()
    {
        foreach (var point in GridMap!)
        {
            var template = point.On ? pointOnTemplate : pointOffTemplate;
            if (template != null) Instantiate(template, point.Position + centerOffSet, Quaternion.Identity);
        }
    }

    /// <summary>
    /// Chooses how MarchConfig stores a new triangle: AddTriangleUnindexed during a full build,
    /// AddTriangle during an edit. The finally block in SetAllCubesForMarching resets it so that a
    /// failed build cannot leave later edits on the wrong route.
    /// </summary>
    private bool building;

    internal void SetAllCubesForMarching()
    {
        building = true;
        try
        {
            MarchAll();
        }
        finally
        {
            building = false;
        }
    }

    private byte[] onFlat = [];

    private void MarchAll()
    {
        var grid = GridMap!;
        var n = numPointsPerAxis;
        // the on flags as one flat run of 0 and 1 ([x, y, z], z fastest), so a cube's configuration is eight reads
        var count = n * n * n;
        if (grid.Length != count || grid.GetLength(0) != n || grid.GetLength(1) != n) throw new InvalidOperationException($"the grid is not {n} points a side");
        if (onFlat.Length != count) onFlat = new byte[count];
        var points = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, MarchingGridPoint>(ref MemoryMarshal.GetArrayDataReference(grid)), count);
        var on = onFlat.AsSpan();
        for (var i = 0; i < points.Length; i++) on[i] = points[i].On ? (byte)1 : (byte)0;
        int dz = 1, dy = n, dx = n * n;
        Span<int> corner = stackalloc int[8];
        for (var c = 0; c < 8; c++)
        {
            var o = CornerTable[c];
            corner[c] = o.X * dx + o.Y * dy + o.Z * dz;
            // a corner table that reached outside the cube would read past the grid's end
            if (o.X is < 0 or > 1 || o.Y is < 0 or > 1 || o.Z is < 0 or > 1) throw new InvalidOperationException($"corner {c} is not a corner of the cube");
        }
        int c0 = corner[0], c1 = corner[1], c2 = corner[2], c3 = corner[3], c4 = corner[4], c5 = corner[5], c6 = corner[6], c7 = corner[7];
        var march = PrepareMarch();
        var s = march.Spacing;
        var table = TriangleRows;
        ref var flags = ref MemoryMarshal.GetArrayDataReference(onFlat);
        for (var x = 0; x < n - 1; x++)
            for (var y = 0; y < n - 1; y++)
            {
                var row = x * dx + y * dy;
                for (var z = 0; z < n - 1; z++)
                {
                    // inside the grid: the cube's farthest corner is at most (n - 1, n - 1, n - 1)
                    ref var at = ref Unsafe.Add(ref flags, row + z);
                    var config = Unsafe.Add(ref at, c0) | Unsafe.Add(ref at, c1) << 1 | Unsafe.Add(ref at, c2) << 2
                        | Unsafe.Add(ref at, c3) << 3 | Unsafe.Add(ref at, c4) << 4 | Unsafe.Add(ref at, c5) << 5
                        | Unsafe.Add(ref at, c6) << 6 | Unsafe.Add(ref at, c7) << 7;
                    if (config is 0 or 255) continue;
                    var p = grid[x, y, z].Position;
                    if (march.ByEdge && mesh.FindsByEdge && p == new Vector3(s * x, s * y + worldHeight, s * z))
                        mesh.AddCubeByEdge(table.Slice(config * 16, 16), p, 3 * (row + z), edgeStart, edgeEnd, edgeOffset);
                    else MarchConfig(true, p, config, march, x, y, z);
                }
            }
    }

    /// <summary>What marching a cube needs, worked out once per build or change from the tables as they are now.</summary>
    private readonly struct MarchSetup(float spacing, int n, bool byEdge)
    {
        public readonly float Spacing = spacing;
        public readonly int N = n;
        public readonly bool ByEdge = byEdge;
    }

    // per cube edge: its two ends scaled by the spacing, and its place among the grid's edges relative to the cube's origin
    private readonly Vector3[] edgeStart = new Vector3[12];
    private readonly Vector3[] edgeEnd = new Vector3[12];
    private readonly int[] edgeOffset = new int[12];

    /// <summary>The triangle table as one run of 256 rows of 16.</summary>
    private ReadOnlySpan<int> TriangleRows =>
        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, int>(ref MemoryMarshal.GetArrayDataReference(TriangleTable)), TriangleTable.Length);

    private static bool IsCorner(Vector3 c) => c.X is 0 or 1 && c.Y is 0 or 1 && c.Z is 0 or 1;

    /// <summary>
    /// Works out the scaled edge ends and whether vertices can be found by grid edge: only when each edge of the edge
    /// table joins two neighbouring corners of the cube, and the grid's points lie far enough apart for their float
    /// positions that two different edges can never give the same midpoint. Otherwise they are found by coordinates.
    /// </summary>
    private MarchSetup PrepareMarch()
    {
        var s = pointSpacing;
        var n = numPointsPerAxis;
        var byEdge = true;
        for (var e = 0; e < 12; e++)
        {
            Vector3 a = EdgeTable[e, 0], b = EdgeTable[e, 1];
            edgeStart[e] = s * a;
            edgeEnd[e] = s * b;
            // the ends must be corners of the cube (each offset 0 or 1) one step apart along one axis
            var d = b - a;
            var axis = MathF.Abs(d.X) == 1 && d.Y == 0 && d.Z == 0 ? 0 : d.X == 0 && MathF.Abs(d.Y) == 1 && d.Z == 0 ? 1 : d.X == 0 && d.Y == 0 && MathF.Abs(d.Z) == 1 ? 2 : -1;
            if (axis < 0 || !IsCorner(a) || !IsCorner(b))
            {
                byEdge = false;
                continue;
            }
            var lo = Vector3.Min(a, b);
            edgeOffset[e] = 3 * ((int)lo.X * n * n + (int)lo.Y * n + (int)lo.Z) + axis;
        }
        // the midpoints of two edges lie at least half a spacing apart; the float error of a midpoint is a few units
        // in the last place of the largest coordinate
        var largest = MathF.Max(MathF.Abs(s * (n - 1)), MathF.Max(MathF.Abs(worldHeight), MathF.Abs(s * (n - 1) + worldHeight)));
        if (!(float.IsFinite(s) && s > 0 && float.IsFinite(largest) && s * 0.5f > largest * 1e-5f)) byEdge = false;
        if (byEdge && mesh.Lookup == VertexLookup.Edges) mesh.PrepareEdges(n, s, worldHeight);
        else mesh.StopFindingByEdge();
        return new MarchSetup(s, n, byEdge);
    }

    /// <summary>
    /// Sets bit c for each corner c that is on, so corners 0, 1 and 4 give 1 + 2 + 16 = 19.
    /// MarchAll computes the same number from its flat array; the two must agree, or an edit would
    /// remove other triangles than the build added.
    /// </summary>
    internal int GetTriangleConfigIndex(MarchingGridPoint[] cubePoints)
    {
        var config = 0;
        for (var c = 0; c < 8; c++)
            if (cubePoints[c].On) config |= 1 << c;
        return config;
    }

    private void MarchCube(bool shouldAdd, Vector3 position, MarchingGridPoint[] cubePoints, in MarchSetup march, Vector3Int origin)
    {
        var config = GetTriangleConfigIndex(cubePoints);
        if (config is 0 or 255) return;
        MarchConfig(shouldAdd, position, config, march, origin.X, origin.Y, origin.Z);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void MarchConfig(bool shouldAdd, Vector3 position, int config, in MarchSetup march, int x, int y, int z)
    {
        var s = march.Spacing;
        // a cube whose origin point is not where the grid put it is welded by coordinates from here to the next build
        var byEdge = march.ByEdge && mesh.FindsByEdge;
        if (byEdge && position != new Vector3(s * x, s * y + worldHeight, s * z))
        {
            mesh.StopFindingByEdge();
            byEdge = false;
        }
        var n = march.N;
        var cubeEdges = 3 * ((x * n + y) * n + z);
        var row = TriangleRows.Slice(config * 16, 16);
        int k0 = -1, k1 = -1, collected = 0;
        for (var i = 0; i < 16; i++)
        {
            var e = row[i];
            if (e == -1) break;
            // the midpoint of the edge from the cube's own origin: (p + s·A + (p + s·B)) × 0.5
            var v = (position + edgeStart[e] + (position + edgeEnd[e])) * 0.5f;
            int k;
            if (shouldAdd) k = byEdge ? mesh.AddVertex(cubeEdges + edgeOffset[e], v) : mesh.AddVertex(v);
            else
            {
                k = byEdge ? mesh.FindVertex(cubeEdges + edgeOffset[e], v) : mesh.FindVertex(v);
                if (k < 0) Log.Info("Error didn't find vertex");
            }
            switch (collected)
            {
                case 0: k0 = k; collected = 1; break;
                case 1: k1 = k; collected = 2; break;
                default:
                    collected = 0;
                    if (shouldAdd && building) mesh.AddTriangleUnindexed(k0, k1, k);
                    else if (shouldAdd) mesh.AddTriangle(k0, k1, k);
                    // a triangle that is not there (the buffers were changed behind the chunk's back) is left alone
                    else mesh.RemoveTriangle(k0, k1, k);
                    break;
            }
        }
    }

    /// <summary>
    /// Origins of the eight cubes that share a point: each axis is either the point's own index or
    /// one less. The zero offset must stay first, because SetNearCubesForMarching treats entry 0 as
    /// the changed point itself.
    /// </summary>
    private static readonly Vector3Int[] NearCubeOrigins =
    [
        new(0, 0, 0), new(-1, 0, 0), new(-1, 0, -1), new(0, 0, -1),
        new(0, -1, 0), new(-1, -1, 0), new(0, -1, -1), new(-1, -1, -1),
    ];

    internal void SetNearCubesForMarching(bool shouldAdd, Vector3Int pointIndex)
    {
        var grid = GridMap!;
        var showChanges = visualiseChangedPoints && !shouldAdd;
        var march = PrepareMarch();
        if (showChanges && pointOnTemplate != null)
            Instantiate(pointOnTemplate, grid[pointIndex.X, pointIndex.Y, pointIndex.Z].Position, Quaternion.Identity);
        for (var i = 0; i < NearCubeOrigins.Length; i++)
        {
            var origin = pointIndex + NearCubeOrigins[i];
            if (!InGrid(origin)) continue;
            if (i > 0 && showChanges && pointOffTemplate != null)
                Instantiate(pointOffTemplate, grid[origin.X, origin.Y, origin.Z].Position, Quaternion.Identity);
            var valid = true;
            for (var c = 0; c < 8; c++)
            {
                var corner = origin + CornerTable[c];
                if (!InGrid(corner))
                {
                    Log.Info($"Found Invalid Cube at : ({corner.X}, {corner.Y}, {corner.Z})");
                    valid = false;
                    break;
                }
                corners[c] = grid[corner.X, corner.Y, corner.Z];
            }
            if (valid) MarchCube(shouldAdd, grid[origin.X, origin.Y, origin.Z].Position, corners, march, origin);
        }
    }

    private bool InGrid(Vector3Int p)
    {
        var n = numPointsPerAxis;
        return p.X >= 0 && p.Y >= 0 && p.Z >= 0 && p.X < n && p.Y < n && p.Z < n;
    }

    internal Mesh GetMesh() => MarchingMeshes.GetMesh(SceneObject, material);

    internal void SetMesh(Mesh target)
    {
        // The chunk supplies no colours or texture coordinates, so both are emptied before the
        // vertex count changes.
        target.Colors = [];
        target.UV = [];
        // Vertices go in before the triangles that index them, and bounds and normals are
        // recalculated last because they are derived from the uploaded geometry.
        target.SetVertices(mesh.VertexSpan);
        target.SetTriangles(mesh.TriangleSpan);
        target.RecalculateBounds();
        target.RecalculateNormals();
    }
}
