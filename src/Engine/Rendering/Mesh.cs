using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, colours and texture coordinates, and 32-bit indices.
/// Front faces wind clockwise seen from outside, as the left-handed engine expects. Every change bumps
/// <see cref="Version"/> so the renderer uploads the mesh again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector4[] colors = [];
    private Vector2[] uv = [];
    private int[] indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Counts every change, so caches of the mesh know when to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Set for the built-in primitives until their data is changed; the renderer merges unit cubes by it.</summary>
    public PrimitiveType? Primitive { get; internal set; }

    public Bounds Bounds { get; set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; MarkChanged(); }
    }

    /// <summary>One normal per vertex, or empty (the renderer then uses straight up).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; MarkChanged(); }
    }

    /// <summary>One RGBA colour (0..1) per vertex, or empty for white.</summary>
    public Vector4[] Colors
    {
        get => colors;
        set { colors = value ?? []; MarkChanged(); }
    }

    /// <summary>One texture coordinate per vertex, or empty.</summary>
    public Vector2[] UV
    {
        get => uv;
        set { uv = value ?? []; MarkChanged(); }
    }

    /// <summary>Three indices a triangle.</summary>
    public int[] Triangles
    {
        get => indices;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException("the index count must be a multiple of 3", nameof(value));
            indices = value;
            MarkChanged();
        }
    }

    /// <summary>Copies the positions in, reusing the present array when the count is the same (no allocation when warm).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (vertices.Length != values.Length) vertices = new Vector3[values.Length];
        values.CopyTo(vertices);
        MarkChanged();
    }

    /// <summary>Copies the indices in, reusing the present array when the count is the same.</summary>
    public void SetTriangles(ReadOnlySpan<int> values)
    {
        if (values.Length % 3 != 0) throw new ArgumentException("the index count must be a multiple of 3", nameof(values));
        if (indices.Length != values.Length) indices = new int[values.Length];
        values.CopyTo(indices);
        MarkChanged();
    }

    /// <summary>Copies the texture coordinates in, reusing the present array when the count is the same.</summary>
    public void SetUV(ReadOnlySpan<Vector2> values)
    {
        if (uv.Length != values.Length) uv = new Vector2[values.Length];
        values.CopyTo(uv);
        MarkChanged();
    }

    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        Version++;
        Primitive = null;
    }

    public void Clear()
    {
        vertices = [];
        normals = [];
        colors = [];
        uv = [];
        indices = [];
        Bounds = default;
        MarkChanged();
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of the area-weighted normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        // the normals array is reused when the vertex count has not changed
        var n = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(n);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // clockwise front faces in a left-handed frame: the face normal is (b - a) x (c - a)
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = MathUtil.NormalizeSafe(n[i]);
        normals = n;
        MarkChanged();
    }

    /// <summary>Sets <see cref="Bounds"/> to the box around the vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
