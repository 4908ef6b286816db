using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Merges static mesh renderers into a few meshes per material and region (16 by 16 units). Static unit cubes that
/// sit face to face leave out the faces between them. A batch is rebuilt only when one of its members appears,
/// disappears or changes, or when a neighbour of one of its cubes does.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    public const float RegionSize = 16f;
    private readonly RenderWorld world;
    private readonly Dictionary<MeshRenderer, Member> members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BatchKey, Batch> batches = [];
    private readonly Dictionary<FaceKey, FaceSlot> faces = [];
    private readonly HashSet<Batch> dirty = [];
    private readonly List<MeshRenderer> loose = [];
    private readonly MeshWriter writer = new();
    private readonly List<Member> changed = [];
    private static readonly Material DefaultMaterial = new("Default");
    private static readonly Vector3[] CubeVertices = PrimitiveMeshes.Cube.Vertices;
    private static readonly Vector2[] CubeUV = PrimitiveMeshes.Cube.UV;
    private static readonly int[] CubeIndices = PrimitiveMeshes.Cube.Triangles;

    public StaticBatcher(RenderWorld world)
    {
        this.world = world;
        world.StaticAdded += Add;
        world.StaticRemoved += Remove;
        world.StaticChanged += r => { Remove(r); Add(r); };
        foreach (var r in world.StaticRenderers) Add(r);
    }

    public IEnumerable<Batch> Batches => batches.Values;

    /// <summary>Static renderers drawn one by one (transparent ones, which are sorted with the rest).</summary>
    public IReadOnlyList<MeshRenderer> Loose => loose;

    public int BatchCount => batches.Count;
    public int RebuildsLastFrame { get; private set; }

    /// <summary>Notices moved or edited members and rebuilds the batches that need it.</summary>
    public void Update()
    {
        changed.Clear();
        foreach (var m in members.Values)
            if (m.Transform.Version != m.TransformVersion || !ReferenceEquals(m.Renderer.Mesh, m.Mesh) || m.Mesh?.Version != m.MeshVersion
                || (m.Renderer.Material?.Transparent ?? false) != m.Transparent)
                changed.Add(m);
        foreach (var m in changed)
        {
            Remove(m.Renderer);
            Add(m.Renderer);
        }
        RebuildsLastFrame = dirty.Count;
        foreach (var b in dirty) Rebuild(b);
        dirty.Clear();
    }

    private void Add(MeshRenderer r)
    {
        if (members.ContainsKey(r)) return;
        var mesh = r.Mesh;
        var m = new Member(r, mesh);
        var material = r.Material;
        m.Transparent = material?.Transparent ?? false;
        members[r] = m;
        if (mesh == null) return;
        if (m.Transparent)
        {
            loose.Add(r);
            return;
        }
        var worldMatrix = m.Transform.LocalToWorld;
        m.World = worldMatrix;
        var center = Vector3.Transform(mesh.Bounds.Center, worldMatrix);
        var key = new BatchKey(material ?? DefaultMaterial, Cell(center.X), Cell(center.Y), Cell(center.Z));
        if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new Batch(key);
        batch.Members.Add(m);
        m.Batch = batch;
        dirty.Add(batch);
        if (mesh.Primitive == PrimitiveType.Cube && IsAxisAligned(worldMatrix))
        {
            m.IsBox = true;
            var b = new Bounds(Vector3.Zero, Vector3.One).Transformed(worldMatrix);
            m.Min = b.Min;
            m.Max = b.Max;
            for (var f = 0; f < 6; f++)
            {
                var fk = Face(m, f);
                faces.TryGetValue(fk, out var slot);
                var positive = (f & 1) == 0;
                if (positive) slot.Positive = m; else slot.Negative = m;
                faces[fk] = slot;
                var other = positive ? slot.Negative : slot.Positive;
                if (other != null)
                {
                    m.Hidden |= (byte)(1 << f);
                    other.Hidden |= (byte)(1 << (f ^ 1));
                    if (other.Batch != null) dirty.Add(other.Batch);
                }
            }
        }
    }

    private void Remove(MeshRenderer r)
    {
        if (!members.Remove(r, out var m)) return;
        if (m.Transparent)
        {
            loose.Remove(r);
            return;
        }
        if (m.IsBox)
        {
            for (var f = 0; f < 6; f++)
            {
                var fk = Face(m, f);
                if (!faces.TryGetValue(fk, out var slot)) continue;
                var positive = (f & 1) == 0;
                if (positive && slot.Positive == m) slot.Positive = null;
                if (!positive && slot.Negative == m) slot.Negative = null;
                var other = positive ? slot.Negative : slot.Positive;
                if (other != null)
                {
                    other.Hidden &= (byte)~(1 << (f ^ 1));
                    if (other.Batch != null) dirty.Add(other.Batch);
                }
                if (slot.Positive == null && slot.Negative == null) faces.Remove(fk);
                else faces[fk] = slot;
            }
        }
        if (m.Batch != null)
        {
            m.Batch.Members.Remove(m);
            dirty.Add(m.Batch);
        }
    }

    private void Rebuild(Batch batch)
    {
        MeshWriter.Unload(batch.Gpu);
        if (batch.Members.Count == 0)
        {
            if (batches.TryGetValue(batch.Key, out var current) && current == batch) batches.Remove(batch.Key);
            return;
        }
        foreach (var m in batch.Members)
        {
            if (m.IsBox) WriteBox(m);
            else if (m.Mesh != null) writer.Write(m.Mesh, m.World);
        }
        batch.Bounds = writer.Bounds;
        batch.Gpu.AddRange(writer.Finish());
    }

    private void WriteBox(Member m)
    {
        var visible = 6 - System.Numerics.BitOperations.PopCount(m.Hidden);
        if (visible == 0) return;
        var first = writer.Reserve(visible * 4, visible * 6);
        var center = (m.Min + m.Max) * 0.5f;
        var size = m.Max - m.Min;
        var colors = m.Mesh!.Colors;
        var next = first;
        for (var f = 0; f < 6; f++)
        {
            if ((m.Hidden & (1 << f)) != 0) continue;
            var n = PrimitiveMeshes.CubeFaceNormals[f];
            for (var k = 0; k < 4; k++)
            {
                var v = f * 4 + k;
                writer.Vertex(center + CubeVertices[v] * size, n, CubeUV[v], v < colors.Length ? MeshWriter.Pack(colors[v]) : 0xFFFFFFFF);
            }
            for (var k = 0; k < 6; k++) writer.Index(next + CubeIndices[f * 6 + k] - f * 4);
            next += 4;
        }
    }

    private static bool IsAxisAligned(Matrix4x4 m)
    {
        return Row(m.M11, m.M12, m.M13) && Row(m.M21, m.M22, m.M23) && Row(m.M31, m.M32, m.M33);

        static bool Row(float a, float b, float c)
        {
            const float e = 1e-4f;
            var n = (MathF.Abs(a) > e ? 1 : 0) + (MathF.Abs(b) > e ? 1 : 0) + (MathF.Abs(c) > e ? 1 : 0);
            return n == 1;
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / RegionSize);

    private static int Q(float v) => (int)MathF.Round(v * 64f);

    private static FaceKey Face(Member m, int f)
    {
        var axis = f >> 1;
        var plane = (f & 1) == 0 ? m.Max : m.Min;
        return axis switch
        {
            0 => new FaceKey(0, Q(plane.X), Q(m.Min.Y), Q(m.Min.Z), Q(m.Max.Y), Q(m.Max.Z)),
            1 => new FaceKey(1, Q(plane.Y), Q(m.Min.X), Q(m.Min.Z), Q(m.Max.X), Q(m.Max.Z)),
            _ => new FaceKey(2, Q(plane.Z), Q(m.Min.X), Q(m.Min.Y), Q(m.Max.X), Q(m.Max.Y)),
        };
    }

    public void Dispose()
    {
        foreach (var b in batches.Values) MeshWriter.Unload(b.Gpu);
        batches.Clear();
    }

    internal sealed class Member(MeshRenderer renderer, Engine.Mesh? mesh)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Transform Transform = renderer.Transform;
        public readonly Engine.Mesh? Mesh = mesh;
        public readonly int TransformVersion = renderer.Transform.Version;
        public readonly int MeshVersion = mesh?.Version ?? 0;
        public bool Transparent;
        public Matrix4x4 World;
        public Batch? Batch;
        public bool IsBox;
        public Vector3 Min, Max;
        /// <summary>Bit f set: face f (+X, -X, +Y, -Y, +Z, -Z) touches a neighbour and is left out.</summary>
        public byte Hidden;
    }

    internal sealed class Batch(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public Material Material => Key.Material;
        public readonly HashSet<Member> Members = new(ReferenceEqualityComparer.Instance);
        public readonly List<Raylib_cs.Mesh> Gpu = [];
        public Bounds Bounds;
    }

    internal readonly record struct BatchKey(Material Material, int X, int Y, int Z);

    private readonly record struct FaceKey(int Axis, int Plane, int U0, int V0, int U1, int V1);

    private struct FaceSlot
    {
        public Member? Positive;
        public Member? Negative;
    }
}
