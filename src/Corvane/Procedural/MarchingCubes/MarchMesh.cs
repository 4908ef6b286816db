using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace Corvane.Procedural.MarchingCubes;

/// <summary>
/// The buffers of a welded marching-cubes mesh. A vertex is shared by every triangle that asks for exactly the same
/// coordinates, the same vertices in the same order as scanning the list would give, at a cost that does not grow
/// with the list. The chunk asks by grid edge: each edge keeps the vertices made on it (one, unless cubes computed its
/// midpoint differently in the last bit), and only those are compared, which is exact as long as two different edges
/// can never give the same coordinates (the chunk checks that its grid is laid out so). Asked by coordinates alone, the
/// buffers look the vertex up in a table keyed by the coordinates. Triangles are held in a table too, so taking one out
/// does not scan the index list; the last triangle moves into the freed place. Vertices are never removed.
/// </summary>
public sealed class MarchMesh
{
    private readonly List<Vector3> vertices = [];
    private readonly List<int> triangles = [];
    private readonly Dictionary<Vector3, int> vertexIndex = new(ExactCoordinates.Instance);
    private readonly Dictionary<(int, int, int), int> triangleAt = [];

    // the triangle table is made on the first removal after a build: a build that is never changed never pays for it
    private bool trianglesIndexed;

    // the coordinate table is made when something asks by coordinates; until then asking by edge does without it
    private bool coordinatesIndexed;

    // by edge: the first vertex made on each edge (its index + 1, 0 for none), and for each vertex its edge and the
    // next vertex on the same edge (+ 1); valid while every vertex came in by edge
    private int[] edgeFirst = [];
    private int[] vertexEdge = [];
    private int[] vertexNext = [];
    private bool byEdge = true;

    /// <summary>Every vertex added, in the order added.</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Vertex indices, three a triangle.</summary>
    public IReadOnlyList<int> Triangles => triangles;

    /// <summary>The mesh the buffers were last uploaded to (not set by the chunk).</summary>
    public Engine.Mesh? Mesh { get; set; }

    /// <summary>Texture coordinates; the welded chunk makes none.</summary>
    public List<Vector2> Uvs { get; } = [];

    /// <summary>How vertices are found; by edge unless set otherwise (for comparing the ways only).</summary>
    internal VertexLookup Lookup { get; set; } = VertexLookup.Edges;

    /// <summary>Looks vertices up by scanning the list (for measuring the difference only).</summary>
    internal bool LinearScan
    {
        get => Lookup == VertexLookup.Scan;
        set => Lookup = value ? VertexLookup.Scan : VertexLookup.Edges;
    }

    /// <summary>Whether asking by edge uses the edges (false once a vertex came in by coordinates alone, until the next clear).</summary>
    internal bool FindsByEdge => byEdge && Lookup == VertexLookup.Edges;

    internal Span<Vector3> VertexSpan => CollectionsMarshal.AsSpan(vertices);
    internal Span<int> TriangleSpan => CollectionsMarshal.AsSpan(triangles);

    /// <summary>Empties the buffers, keeping their room for the next build.</summary>
    public void Clear()
    {
        // only the edges that hold a vertex are emptied, so a clear costs what the mesh held
        if (byEdge && edgeFirst.Length > 0)
        {
            var edges = vertexEdge.AsSpan(0, Math.Min(vertices.Count, vertexEdge.Length));
            foreach (var e in edges)
                if ((uint)e < (uint)edgeFirst.Length) edgeFirst[e] = 0;
        }
        else Array.Clear(edgeFirst);
        byEdge = true;
        vertices.Clear();
        triangles.Clear();
        Uvs.Clear();
        vertexIndex.Clear();
        coordinatesIndexed = false;
        triangleAt.Clear();
        trianglesIndexed = true;
    }

    private (int Points, float Spacing, float Height) edgeGrid;

    /// <summary>
    /// Makes room for asking by edge on a grid of n points a side with this spacing and height (kept from one build to
    /// the next). Vertices made on another grid are not on this one's edges: they are found by coordinates until the
    /// next clear.
    /// </summary>
    internal void PrepareEdges(int n, float spacing, float height)
    {
        var grid = (n, spacing, height);
        var edgeCount = 3 * n * n * n;
        if (edgeFirst.Length == edgeCount && edgeGrid.Equals(grid)) return;
        if (vertices.Count > 0) byEdge = false;
        edgeGrid = grid;
        if (edgeFirst.Length != edgeCount) edgeFirst = new int[edgeCount];
        else Array.Clear(edgeFirst);
    }

    /// <summary>Vertices are no longer asked for by edge until the next clear (the chunk found its grid moved).</summary>
    internal void StopFindingByEdge() => byEdge = false;

    /// <summary>The index of the vertex at exactly these coordinates, or -1.</summary>
    public int FindVertex(Vector3 v)
    {
        if (Lookup == VertexLookup.Scan)
        {
            var span = VertexSpan;
            for (var k = 0; k < span.Length; k++)
                if (span[k] == v) return k;
            return -1;
        }
        IndexCoordinates();
        return vertexIndex.TryGetValue(v, out var i) ? i : -1;
    }

    /// <summary>The index of the vertex at these coordinates, added when there is none yet.</summary>
    public int AddVertex(Vector3 v)
    {
        if (Lookup == VertexLookup.Scan)
        {
            var i = FindVertex(v);
            if (i >= 0) return i;
            byEdge = false;
            coordinatesIndexed = false;
            vertices.Add(v);
            return vertices.Count - 1;
        }
        IndexCoordinates();
        // one look-up finds the vertex or makes its place
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(vertexIndex, v, out var exists);
        if (exists) return slot;
        // a vertex on no edge: the edges no longer know every vertex
        byEdge = false;
        slot = vertices.Count;
        vertices.Add(v);
        return slot;
    }

    /// <summary>The index of the vertex at exactly these coordinates on this grid edge, or -1.</summary>
    internal int FindVertex(int edge, Vector3 v)
    {
        if (!FindsByEdge) return FindVertex(v);
        var span = VertexSpan;
        for (var k = edgeFirst[edge] - 1; k >= 0; k = vertexNext[k] - 1)
            if (Same(span[k], v)) return k;
        return -1;
    }

    /// <summary>The index of the vertex at these coordinates on this grid edge, added when there is none yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int AddVertex(int edge, Vector3 v)
    {
        if (!FindsByEdge) return AddVertex(v);
        // the usual case: the edge's first vertex is the one
        var k = edgeFirst[edge] - 1;
        if (k >= 0 && Same(vertices[k], v)) return k;
        return AddVertexOnEdge(edge, v);
    }

    private int AddVertexOnEdge(int edge, Vector3 v)
    {
        var span = VertexSpan;
        ref var first = ref edgeFirst[edge];
        for (var k = first - 1; k >= 0; k = vertexNext[k] - 1)
            if (Same(span[k], v)) return k;
        var i = vertices.Count;
        if (i >= vertexEdge.Length)
        {
            var room = Math.Max(1024, (i + 1) * 2);
            Array.Resize(ref vertexEdge, room);
            Array.Resize(ref vertexNext, room);
        }
        vertexEdge[i] = edge;
        vertexNext[i] = first;
        first = i + 1;
        vertices.Add(v);
        if (coordinatesIndexed) vertexIndex[v] = i;
        return i;
    }

    /// <summary>
    /// A build's cube welded by edge in one go: for each entry of its triangle-table row until -1, the vertex at
    /// (p + start + (p + end)) × 0.5 of that edge, and every three of them a triangle, as adding them one by one would.
    /// </summary>
    internal void AddCubeByEdge(ReadOnlySpan<int> row, Vector3 p, int cubeEdges, ReadOnlySpan<Vector3> start, ReadOnlySpan<Vector3> end, ReadOnlySpan<int> offset)
    {
        trianglesIndexed = false;
        // room for the row's five triangles at most
        if (triangles.Count + 15 > triangles.Capacity) triangles.Capacity = Math.Max(1024, triangles.Capacity * 2);
        var first = edgeFirst;
        int k0 = 0, k1 = 0, collected = 0;
        for (var i = 0; i < row.Length; i++)
        {
            var e = row[i];
            if (e == -1) break;
            var v = (p + start[e] + (p + end[e])) * 0.5f;
            var edge = cubeEdges + offset[e];
            var k = first[edge] - 1;
            if (k < 0 || !Same(vertices[k], v)) k = AddVertexOnEdge(edge, v);
            switch (collected)
            {
                case 0: k0 = k; collected = 1; break;
                case 1: k1 = k; collected = 2; break;
                default:
                    collected = 0;
                    var at = triangles.Count;
                    CollectionsMarshal.SetCount(triangles, at + 3);
                    var tri = CollectionsMarshal.AsSpan(triangles).Slice(at, 3);
                    tri[0] = k0;
                    tri[1] = k1;
                    tri[2] = k;
                    break;
            }
        }
    }

    private static bool Same(Vector3 a, Vector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    /// <summary>Fills the coordinate table from the list when it is not current.</summary>
    private void IndexCoordinates()
    {
        if (coordinatesIndexed) return;
        vertexIndex.Clear();
        var span = VertexSpan;
        // the first vertex at a place keeps it, as a scan would find it
        for (var k = 0; k < span.Length; k++) vertexIndex.TryAdd(span[k], k);
        coordinatesIndexed = true;
    }

    /// <summary>Adds a triangle during a build; its place is looked up only once something is taken out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void AddTriangleUnindexed(int a, int b, int c)
    {
        trianglesIndexed = false;
        var at = triangles.Count;
        if (at + 3 > triangles.Capacity) triangles.Capacity = Math.Max(1024, triangles.Capacity * 2);
        CollectionsMarshal.SetCount(triangles, at + 3);
        var span = CollectionsMarshal.AsSpan(triangles).Slice(at, 3);
        span[0] = a;
        span[1] = b;
        span[2] = c;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (trianglesIndexed) triangleAt[(a, b, c)] = triangles.Count;
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Takes out the triangle with these indices in this order; false when there is none.</summary>
    public bool RemoveTriangle(int a, int b, int c)
    {
        IndexTriangles();
        if (!triangleAt.Remove((a, b, c), out var at)) return false;
        var last = triangles.Count - 3;
        if (at != last)
        {
            int la = triangles[last], lb = triangles[last + 1], lc = triangles[last + 2];
            triangles[at] = la;
            triangles[at + 1] = lb;
            triangles[at + 2] = lc;
            triangleAt[(la, lb, lc)] = at;
        }
        triangles.RemoveRange(last, 3);
        return true;
    }

    private void IndexTriangles()
    {
        if (trianglesIndexed) return;
        triangleAt.Clear();
        for (var i = 0; i + 2 < triangles.Count; i += 3) triangleAt[(triangles[i], triangles[i + 1], triangles[i + 2])] = i;
        trianglesIndexed = true;
    }

    /// <summary>Equal when the coordinates compare equal; the hash mixes their bits (with -0 taken as 0).</summary>
    private sealed class ExactCoordinates : IEqualityComparer<Vector3>
    {
        public static readonly ExactCoordinates Instance = new();

        public bool Equals(Vector3 a, Vector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

        public int GetHashCode(Vector3 v)
        {
            var h = (uint)BitConverter.SingleToInt32Bits(v.X + 0f) * 0x9E3779B1u;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(v.Y + 0f)) * 0x85EBCA77u;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(v.Z + 0f)) * 0xC2B2AE3Du;
            return (int)(h ^ (h >> 15));
        }
    }
}
