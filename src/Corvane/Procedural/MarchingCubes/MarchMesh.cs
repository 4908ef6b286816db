using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace Corvane.Procedural.MarchingCubes;

/// <summary>
/// The buffers of a welded marching-cubes mesh. A vertex is shared by every triangle that asks for exactly the same
/// coordinates: lookups go through a table keyed by the coordinates, so welding costs the same for the hundredth
/// vertex as for the hundred-thousandth, and gives the same vertices in the same order as scanning the list would.
/// Triangles are held in a table too, so taking one out does not scan the index list; the last triangle moves into
/// the freed place. Vertices are never removed.
/// </summary>
public sealed class MarchMesh
{
    private readonly List<Vector3> vertices = [];
    private readonly List<int> triangles = [];
    private readonly Dictionary<Vector3, int> vertexIndex = new(ExactCoordinates.Instance);
    private readonly Dictionary<(int, int, int), int> triangleAt = [];

    // the triangle table is made on the first removal after a build: a build that is never changed never pays for it
    private bool trianglesIndexed;

    /// <summary>Every vertex added, in the order added.</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Vertex indices, three a triangle.</summary>
    public IReadOnlyList<int> Triangles => triangles;

    /// <summary>The mesh the buffers were last uploaded to (not set by the chunk).</summary>
    public Engine.Mesh? Mesh { get; set; }

    /// <summary>Texture coordinates; the welded chunk makes none.</summary>
    public List<Vector2> Uvs { get; } = [];

    /// <summary>Looks vertices up by scanning the list instead of the table (for measuring the difference only).</summary>
    internal bool LinearScan { get; set; }

    internal Span<Vector3> VertexSpan => CollectionsMarshal.AsSpan(vertices);
    internal Span<int> TriangleSpan => CollectionsMarshal.AsSpan(triangles);

    /// <summary>Empties the buffers, keeping their room for the next build.</summary>
    public void Clear()
    {
        vertices.Clear();
        triangles.Clear();
        Uvs.Clear();
        vertexIndex.Clear();
        triangleAt.Clear();
        trianglesIndexed = true;
    }

    /// <summary>The index of the vertex at exactly these coordinates, or -1.</summary>
    public int FindVertex(Vector3 v)
    {
        if (!LinearScan) return vertexIndex.TryGetValue(v, out var i) ? i : -1;
        var span = VertexSpan;
        for (var k = 0; k < span.Length; k++)
            if (span[k] == v) return k;
        return -1;
    }

    /// <summary>The index of the vertex at these coordinates, added when there is none yet.</summary>
    public int AddVertex(Vector3 v)
    {
        if (!LinearScan)
        {
            // one look-up finds the vertex or makes its place
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(vertexIndex, v, out var exists);
            if (exists) return slot;
            slot = vertices.Count;
            vertices.Add(v);
            return slot;
        }
        var i = FindVertex(v);
        if (i >= 0) return i;
        vertices.Add(v);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle during a build; its place is looked up only once something is taken out.</summary>
    internal void AddTriangleUnindexed(int a, int b, int c)
    {
        trianglesIndexed = false;
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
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
