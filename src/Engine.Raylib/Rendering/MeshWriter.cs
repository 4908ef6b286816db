using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// Gathers vertices and 16-bit indices and cuts them into GPU meshes of at most 65,535 vertices each
/// (the drawing library indexes with unsigned shorts).
/// </summary>
internal sealed unsafe class MeshWriter
{
    public const int MaxVertices = 65535;
    private float[] pos;
    private float[] nrm;
    private float[] uv;
    private byte[] col;
    private ushort[] idx;
    private int vertexCount;
    private int indexCount;
    private Vector3 min = new(float.MaxValue), max = new(float.MinValue);

    /// <summary>
    /// A writer with room for <paramref name="vertices"/> vertices before it grows, and for six times as many indices
    /// when it starts with room for more than the default (a round mesh has about six indices a vertex).
    /// </summary>
    public MeshWriter(int vertices = 1024)
    {
        vertices = Math.Clamp(vertices, 64, MaxVertices);
        pos = new float[3 * vertices];
        nrm = new float[3 * vertices];
        uv = new float[2 * vertices];
        col = new byte[4 * vertices];
        idx = new ushort[vertices > 1024 ? vertices * 6 : vertices / 2 * 3];
    }

    public int VertexCount => vertexCount;

    /// <summary>What was written since the last upload: positions and normals (x, y, z each) and indices.</summary>
    internal ReadOnlySpan<float> WrittenPositions => pos.AsSpan(0, vertexCount * 3);

    internal ReadOnlySpan<float> WrittenNormals => nrm.AsSpan(0, vertexCount * 3);

    internal ReadOnlySpan<ushort> WrittenIndices => idx.AsSpan(0, indexCount);

    /// <summary>True when part of the current write was already uploaded (it passed <see cref="MaxVertices"/>).</summary>
    public bool Pending => target != null && targetIndex > 0;

    /// <summary>The box around everything written since the last <see cref="Finish"/>.</summary>
    public Bounds Bounds => min.X > max.X ? default : Bounds.FromMinMax(min, max);

    /// <summary>Makes room for a group of vertices that must share one GPU mesh; returns the index of the first.</summary>
    public int Reserve(int vertices, int indices)
    {
        if (vertexCount + vertices > MaxVertices) Flush();
        Grow(vertexCount + vertices, indexCount + indices);
        return vertexCount;
    }

    public void Vertex(Vector3 p, Vector3 n, Vector2 t, uint rgba)
    {
        var v = vertexCount++;
        pos[v * 3] = p.X; pos[v * 3 + 1] = p.Y; pos[v * 3 + 2] = p.Z;
        nrm[v * 3] = n.X; nrm[v * 3 + 1] = n.Y; nrm[v * 3 + 2] = n.Z;
        uv[v * 2] = t.X; uv[v * 2 + 1] = t.Y;
        col[v * 4] = (byte)rgba; col[v * 4 + 1] = (byte)(rgba >> 8); col[v * 4 + 2] = (byte)(rgba >> 16); col[v * 4 + 3] = (byte)(rgba >> 24);
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    public void Index(int i) => idx[indexCount++] = (ushort)i;

    public static uint Pack(Vector4 c) =>
        (uint)(Math.Clamp(c.X, 0, 1) * 255 + 0.5f) | (uint)(Math.Clamp(c.Y, 0, 1) * 255 + 0.5f) << 8
        | (uint)(Math.Clamp(c.Z, 0, 1) * 255 + 0.5f) << 16 | (uint)(Math.Clamp(c.W, 0, 1) * 255 + 0.5f) << 24;

    /// <summary>Vertex <paramref name="i"/>'s colour times the tint, packed; the packed tint where the mesh has no colour for it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static uint ColorAt(Vector4[] c, int i, bool plain, Vector4 tint, uint tinted) =>
        i < c.Length ? Pack(plain ? c[i] : c[i] * tint) : tinted;

    /// <summary>Writes an engine mesh placed by a world matrix (row-vector convention).</summary>
    public void Write(Engine.Mesh mesh, Matrix4x4 world) => Write(mesh, world, Vector4.One);

    /// <summary>Writes an engine mesh placed by a world matrix, its vertex colours multiplied by <paramref name="tint"/>.</summary>
    public void Write(Engine.Mesh mesh, Matrix4x4 world, Vector4 tint)
    {
        var plain = tint == Vector4.One;
        var tinted = Pack(tint);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var t = mesh.UV;
        var tri = mesh.Triangles;
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var flip = world.GetDeterminant() < 0;
        if (v.Length <= MaxVertices)
        {
            var first = Reserve(v.Length, tri.Length);
            for (var i = 0; i < v.Length; i++)
                Vertex(Vector3.Transform(v[i], world),
                    i < n.Length ? MathUtil.NormalizeSafe(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.UnitY,
                    i < t.Length ? t[i] : default, ColorAt(c, i, plain, tint, tinted));
            for (var i = 0; i + 2 < tri.Length; i += 3)
            {
                Index(first + tri[i]);
                Index(first + (flip ? tri[i + 2] : tri[i + 1]));
                Index(first + (flip ? tri[i + 1] : tri[i + 2]));
            }
            return;
        }
        // too large for one GPU mesh: write it triangle by triangle, unshared
        for (var i = 0; i + 2 < tri.Length; i += 3)
        {
            var first = Reserve(3, 3);
            for (var k = 0; k < 3; k++)
            {
                var j = tri[i + (flip && k > 0 ? 3 - k : k)];
                Vertex(Vector3.Transform(v[j], world),
                    j < n.Length ? MathUtil.NormalizeSafe(Vector3.TransformNormal(n[j], normalMatrix)) : Vector3.UnitY,
                    j < t.Length ? t[j] : default, ColorAt(c, j, plain, tint, tinted));
                Index(first + k);
            }
        }
    }

    /// <summary>Whether the mesh is the shared unit cube: face f (+X, -X, +Y, -Y, +Z, -Z) is vertices 4f..4f+3 and triangles 6f..6f+5.</summary>
    public static bool IsUnitCube(Engine.Mesh mesh) =>
        mesh.Primitive == PrimitiveType.Cube && mesh.Vertices.Length == 24 && mesh.Normals.Length == 24 && mesh.Triangles.Length == 36;

    /// <summary>
    /// Writes the faces of the unit cube (see <see cref="IsUnitCube"/>) placed by a world matrix that turn towards
    /// the eye, as <see cref="Write(Engine.Mesh, Matrix4x4, Vector4)"/> would write them; the faces that turn away,
    /// which culling would drop, are left out.
    /// </summary>
    public void WriteFacingCubeFaces(Engine.Mesh cube, Matrix4x4 world, Vector4 tint, Vector3 eye)
    {
        if (!Matrix4x4.Invert(world, out var inv))
        {
            Write(cube, world, tint);
            return;
        }
        // a face turns towards the eye when the eye lies on its outer side: in the cube's own space, past the
        // face's plane at 0.5 along its axis (a placement keeps the sides of a plane, mirrored or not)
        var local = Vector3.Transform(eye, inv);
        var plain = tint == Vector4.One;
        var tinted = Pack(tint);
        var v = cube.Vertices;
        var n = cube.Normals;
        var c = cube.Colors;
        var t = cube.UV;
        var tri = cube.Triangles;
        var normalMatrix = Matrix4x4.Transpose(inv);
        var flip = world.GetDeterminant() < 0;
        for (var f = 0; f < 6; f++)
        {
            var along = (f >> 1) switch { 0 => local.X, 1 => local.Y, _ => local.Z };
            if ((f & 1) == 0 ? along <= 0.5f : along >= -0.5f) continue;
            var i0 = f * 4;
            var normal = MathUtil.NormalizeSafe(Vector3.TransformNormal(n[i0], normalMatrix));
            var first = Reserve(4, 6);
            for (var i = i0; i < i0 + 4; i++)
                Vertex(Vector3.Transform(v[i], world), normal, i < t.Length ? t[i] : default,
                    ColorAt(c, i, plain, tint, tinted));
            for (var i = f * 6; i < f * 6 + 6; i += 3)
            {
                Index(first + tri[i] - i0);
                Index(first + (flip ? tri[i + 2] : tri[i + 1]) - i0);
                Index(first + (flip ? tri[i + 1] : tri[i + 2]) - i0);
            }
        }
    }

    private int[] remap = [];

    /// <summary>
    /// Writes some of a mesh's triangles (given by the index of their first entry in the index list) as they are,
    /// sharing the vertices they share.
    /// </summary>
    public void WriteTriangles(Engine.Mesh mesh, List<int> triangleStarts)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var t = mesh.UV;
        var tri = mesh.Triangles;
        if (remap.Length < v.Length) remap = new int[Math.Max(v.Length, remap.Length * 2)];
        Array.Fill(remap, -1, 0, v.Length);
        var used = 0;
        foreach (var start in triangleStarts)
            for (var k = 0; k < 3; k++)
                if (remap[tri[start + k]] == -1) { remap[tri[start + k]] = -2; used++; }
        if (used > MaxVertices)
        {
            Array.Fill(remap, -1, 0, v.Length);
            foreach (var start in triangleStarts)
            {
                var first3 = Reserve(3, 3);
                for (var k = 0; k < 3; k++)
                {
                    var j = tri[start + k];
                    Vertex(v[j], j < n.Length ? n[j] : Vector3.UnitY, j < t.Length ? t[j] : default, j < c.Length ? Pack(c[j]) : 0xFFFFFFFF);
                    Index(first3 + k);
                }
            }
            return;
        }
        var first = Reserve(used, triangleStarts.Count * 3);
        var next = first;
        foreach (var start in triangleStarts)
            for (var k = 0; k < 3; k++)
            {
                var j = tri[start + k];
                if (remap[j] < 0)
                {
                    remap[j] = next++;
                    Vertex(v[j], j < n.Length ? n[j] : Vector3.UnitY, j < t.Length ? t[j] : default, j < c.Length ? Pack(c[j]) : 0xFFFFFFFF);
                }
                Index(remap[j]);
            }
    }

    /// <summary>
    /// Starts a write whose GPU meshes refill those in <paramref name="reuse"/> (also the parts uploaded before
    /// <see cref="Finish"/> when the write passes <see cref="MaxVertices"/>).
    /// </summary>
    public void Begin(GpuMeshes? reuse)
    {
        target = reuse ?? new GpuMeshes();
        targetIndex = 0;
    }

    /// <summary>
    /// Uploads what was written and returns the GPU meshes; the writer is empty afterwards. Meshes in
    /// <paramref name="reuse"/> are refilled in place where the new data fits, and the list is returned.
    /// </summary>
    public GpuMeshes Finish(GpuMeshes? reuse = null)
    {
        if (target == null)
        {
            target = reuse ?? new GpuMeshes();
            targetIndex = 0;
        }
        else if (reuse != null && !ReferenceEquals(reuse, target))
        {
            // a part was uploaded before Finish without Begin: the meshes to reuse were not refilled, so they go
            Unload(reuse);
        }
        Flush();
        for (var i = target.Count - 1; i >= targetIndex; i--)
        {
            Raylib_cs.Raylib.UnloadMesh(target[i]);
            target.RemoveAt(i);
        }
        var result = target;
        target = null;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        return result;
    }

    private GpuMeshes? target;
    private int targetIndex;

    private void Flush()
    {
        if (vertexCount == 0) return;
        target ??= new GpuMeshes();
        if (targetIndex < target.Count)
        {
            var old = target[targetIndex];
            var cap = target.Room(targetIndex);
            if (cap.Vertices >= vertexCount && cap.Indices >= indexCount)
            {
                fixed (float* p = pos) Raylib_cs.Raylib.UpdateMeshBuffer(old, 0, p, vertexCount * 12, 0);
                fixed (float* p = uv) Raylib_cs.Raylib.UpdateMeshBuffer(old, 1, p, vertexCount * 8, 0);
                fixed (float* p = nrm) Raylib_cs.Raylib.UpdateMeshBuffer(old, 2, p, vertexCount * 12, 0);
                fixed (byte* p = col) Raylib_cs.Raylib.UpdateMeshBuffer(old, 3, p, vertexCount * 4, 0);
                fixed (ushort* p = idx) Raylib_cs.Raylib.UpdateMeshBuffer(old, 6, p, indexCount * 2, 0);
                old.TriangleCount = indexCount / 3;
                old.VertexCount = vertexCount;
                target.Set(targetIndex++, old, cap);
                vertexCount = 0;
                indexCount = 0;
                return;
            }
            Raylib_cs.Raylib.UnloadMesh(old);
        }
        var (mesh, room) = Upload();
        target.Set(targetIndex++, mesh, room);
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>A new GPU mesh with room to grow, holding what was written, and the room it has.</summary>
    private (RlMesh Mesh, (int Vertices, int Indices) Room) Upload()
    {
        var vcap = Math.Min(MaxVertices, Math.Max(64, vertexCount + vertexCount / 2));
        var icap = Math.Max(96, (indexCount + indexCount / 2) / 3 * 3);
        Grow(vcap, icap);
        var m = new RlMesh { VertexCount = vcap, TriangleCount = icap / 3 };
        m.Vertices = Copy(pos, vcap * 3);
        m.Normals = Copy(nrm, vcap * 3);
        m.TexCoords = Copy(uv, vcap * 2);
        m.Colors = (byte*)Alloc(col.AsSpan(0, vcap * 4));
        m.Indices = (ushort*)Alloc(idx.AsSpan(0, icap));
        // the unused tail of the index buffer must point at real vertices
        for (var i = indexCount; i < icap; i++) m.Indices[i] = 0;
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // the counts of what was written, not of the room (drawing goes by the indices; the room is kept beside)
        m.TriangleCount = indexCount / 3;
        m.VertexCount = vertexCount;
        return (m, (vcap, icap));
    }

    private static float* Copy(float[] src, int n) => (float*)Alloc(src.AsSpan(0, n));

    private static void* Alloc<T>(Span<T> data) where T : unmanaged
    {
        var bytes = (uint)(data.Length * sizeof(T));
        var p = Raylib_cs.Raylib.MemAlloc(Math.Max(bytes, 4u));
        data.CopyTo(new Span<T>(p, data.Length));
        return p;
    }

    private void Grow(int vertices, int indices)
    {
        if (pos.Length < vertices * 3)
        {
            var n = Math.Max(vertices, pos.Length / 3 * 2);
            Array.Resize(ref pos, n * 3);
            Array.Resize(ref nrm, n * 3);
            Array.Resize(ref uv, n * 2);
            Array.Resize(ref col, n * 4);
        }
        if (idx.Length < indices) Array.Resize(ref idx, Math.Max(indices, idx.Length * 2));
    }

    public static void Unload(GpuMeshes meshes)
    {
        for (var i = meshes.Count - 1; i >= 0; i--)
        {
            Raylib_cs.Raylib.UnloadMesh(meshes[i]);
            meshes.RemoveAt(i);
        }
    }
}
