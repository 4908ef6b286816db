using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Merges static mesh renderers into a few meshes per material and region (16 by 16 units). Static unit cubes that
/// sit face to face leave out the faces between them. A batch is rebuilt only when one of its members appears,
/// disappears or changes, or when a neighbour of one of its cubes does.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>
    /// Side of a batch's region in world units. Larger regions mean fewer draws (the software rasterizer pays about
    /// 20-60 us a draw) but longer rebuilds after a change.
    /// </summary>
    public const float RegionSize = 32f;
    private readonly RenderWorld world;
    private readonly Dictionary<MeshRenderer, Member> members = new(ReferenceEqualityComparer.Instance);
    private readonly List<Member> editable = [];
    private readonly HashSet<Member> moved = new(ReferenceEqualityComparer.Instance);
    private readonly Action<Transform> onMoved;
    private readonly Dictionary<BatchKey, Batch> batches = [];
    private readonly Dictionary<FaceKey, FaceSlot> faces = [];
    private readonly HashSet<Batch> dirty = [];
    private readonly List<MeshRenderer> loose = [];
    private readonly MeshWriter writer = new();
    private readonly List<Member> changed = [];
    private static readonly Material DefaultMaterial = new("Default");

    public StaticBatcher(RenderWorld world)
    {
        this.world = world;
        world.StaticAdded += Add;
        world.StaticRemoved += Remove;
        world.StaticChanged += r => { Remove(r); Add(r); };
        onMoved = t =>
        {
            foreach (var r in t.SceneObject.Components)
                if (r is MeshRenderer mr && members.TryGetValue(mr, out var m)) moved.Add(m);
        };
        foreach (var r in world.StaticRenderers) Add(r);
    }

    /// <summary>The batches, as a list so that walking them allocates nothing.</summary>
    public IReadOnlyList<Batch> Batches => batchList;

    private readonly List<Batch> batchList = [];

    /// <summary>Static renderers drawn one by one (transparent ones, which are sorted with the rest).</summary>
    public IReadOnlyList<MeshRenderer> Loose => loose;

    public int BatchCount => batches.Count;
    public int RebuildsLastFrame { get; private set; }

    /// <summary>Notices moved or edited members and rebuilds the batches that need it.</summary>
    public void Update()
    {
        changed.Clear();
        // replaced meshes and materials are reported by their setters, moves by the transforms; only meshes
        // of our own (not the shared primitives) are checked for edits in place
        changed.AddRange(moved);
        moved.Clear();
        foreach (var m in editable)
            if (m.Mesh!.Version != m.MeshVersion) changed.Add(m);
        foreach (var b in batchList)
            if (b.Material.Version != b.MaterialVersion)
            {
                b.MaterialVersion = b.Material.Version;
                if (b.Material.Transparent) changed.AddRange(b.Members);
            }
        foreach (var r in loose)
            if (r.Material is { Transparent: false } && members.TryGetValue(r, out var lm)) changed.Add(lm);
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
        m.Transform.Moved += onMoved;
        if (mesh is { Primitive: null }) editable.Add(m);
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
        if (!batches.TryGetValue(key, out var batch))
        {
            batches[key] = batch = new Batch(key);
            batchList.Add(batch);
        }
        batch.Add(m);
        m.Batch = batch;
        dirty.Add(batch);
        if (mesh.Primitive == PrimitiveType.Cube && IsAxisAligned(worldMatrix))
        {
            m.IsBox = true;
            var b = new Bounds(Vector3.Zero, Vector3.One).Transformed(worldMatrix);
            m.Min = b.Min;
            m.Max = b.Max;
            m.Faces = new FaceRect[6];
            for (var f = 0; f < 6; f++)
            {
                var axis = f >> 1;
                var (a, c) = Others(axis);
                var plane = (f & 1) == 0 ? Axis(m.Max, axis) : Axis(m.Min, axis);
                m.Faces[f] = new FaceRect(Q(plane), m.Color, Q(Axis(m.Min, a)), Q(Axis(m.Min, c)), Q(Axis(m.Max, a)), Q(Axis(m.Max, c)));
            }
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
        m.Transform.Moved -= onMoved;
        moved.Remove(m);
        if (m.Mesh is { Primitive: null }) editable.Remove(m);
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
            m.Batch.Remove(m);
            dirty.Add(m.Batch);
        }
    }

    private void Rebuild(Batch batch)
    {
        if (batch.Members.Count == 0)
        {
            batch.Unload();
            if (batches.TryGetValue(batch.Key, out var current) && current == batch) batches.Remove(batch.Key);
            batchList.Remove(batch);
            return;
        }
        // the GPU meshes of the last build are refilled in place where the new faces fit
        oldParts.Clear();
        foreach (var p in batch.Parts) oldParts[p.Direction] = p;
        batch.Parts.Clear();
        var total = new Bounds();
        var first = true;
        void Take(int direction, float min, float max)
        {
            oldParts.Remove(direction, out var old);
            if (writer.VertexCount == 0)
            {
                if (old != null) MeshWriter.Unload(old.Gpu);
                return;
            }
            var b = writer.Bounds;
            var gpu = writer.Finish(old?.Gpu);
            batch.Parts.Add(new Part(direction, min, max, gpu));
            if (first) total = b; else total.Encapsulate(b);
            first = false;
        }
        foreach (var m in batch.Members)
            if (!m.IsBox && m.Mesh != null) writer.Write(m.Mesh, m.World);

        // visible faces of the cubes, by direction; coplanar neighbours of one colour merge into larger rectangles
        for (var f = 0; f < 6; f++) faceLists[f].Clear();
        var members = batch.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m.Faces == null) continue;
            var hidden = m.Hidden;
            for (var f = 0; f < 6; f++)
                if ((hidden & (1 << f)) == 0) faceLists[f].Add(m.Faces[f]);
        }
        // the up, side and other faces in one draw: the software rasterizer pays far more for a draw than for the
        // triangles it culls as back faces. The down faces go in a draw of their own, left out whenever the eye is
        // above them (a view from above, the usual one, never sees them)
        for (var f = 0; f < 6; f++)
        {
            if (f == Down) continue;
            var faceList = faceLists[f];
            if (faceList.Count == 0) continue;
            Merge(faceList, merged);
            foreach (var r in merged) WriteRect(f, r);
        }
        Take(-1, 0, 0);
        if (faceLists[Down].Count > 0)
        {
            var (minPlane, maxPlane) = Merge(faceLists[Down], merged);
            foreach (var r in merged) WriteRect(Down, r);
            Take(Down, minPlane / 64f, maxPlane / 64f);
        }
        else Take(Down, 0, 0);
        foreach (var p in oldParts.Values) MeshWriter.Unload(p.Gpu);
        oldParts.Clear();
        batch.Bounds = total;
    }

    private readonly Dictionary<int, Part> oldParts = [];

    /// <summary>The face direction -Y.</summary>
    private const int Down = 3;

    private readonly List<FaceRect>[] faceLists = [[], [], [], [], [], []];
    private readonly List<FaceRect> merged = [];
    private readonly List<FaceRect> runs = [];

    /// <summary>Joins touching faces of one plane and colour: first into runs along the first axis, then runs of equal extent into rectangles.</summary>
    private (int Min, int Max) Merge(List<FaceRect> faces, List<FaceRect> result)
    {
        SortFaces(faces, rows: true);
        runs.Clear();
        var cur = faces[0];
        for (var i = 1; i < faces.Count; i++)
        {
            var n = faces[i];
            if (n.Plane == cur.Plane && n.Color == cur.Color && n.B0 == cur.B0 && n.B1 == cur.B1 && n.A0 == cur.A1) cur = cur with { A1 = n.A1 };
            else { runs.Add(cur); cur = n; }
        }
        runs.Add(cur);
        SortFaces(runs, rows: false);
        result.Clear();
        cur = runs[0];
        int min = cur.Plane, max = cur.Plane;
        for (var i = 1; i < runs.Count; i++)
        {
            var n = runs[i];
            min = Math.Min(min, n.Plane);
            max = Math.Max(max, n.Plane);
            if (n.Plane == cur.Plane && n.Color == cur.Color && n.A0 == cur.A0 && n.A1 == cur.A1 && n.B0 == cur.B1) cur = cur with { B1 = n.B1 };
            else { result.Add(cur); cur = n; }
        }
        result.Add(cur);
        return (min, max);
    }

    private long[] sortKeys = new long[256];
    private FaceRect[] sortItems = new FaceRect[256];
    private readonly Dictionary<uint, int> colorIndex = [];

    /// <summary>
    /// Sorts faces by plane, colour, then the row (or column) they lie in and their start along it. The fields are
    /// packed into one integer key, which sorts far faster than comparing records; faces spread too far apart for the
    /// key fall back to the comparer.
    /// </summary>
    private void SortFaces(List<FaceRect> faces, bool rows)
    {
        var n = faces.Count;
        if (n < 2) return;
        if (sortKeys.Length < n)
        {
            sortKeys = new long[n * 2];
            sortItems = new FaceRect[n * 2];
        }
        int minPlane = int.MaxValue, minA = int.MaxValue, minB = int.MaxValue;
        colorIndex.Clear();
        foreach (var f in faces)
        {
            minPlane = Math.Min(minPlane, f.Plane);
            minA = Math.Min(minA, f.A0);
            minB = Math.Min(minB, f.B0);
            if (!colorIndex.ContainsKey(f.Color)) colorIndex[f.Color] = colorIndex.Count;
        }
        var fits = colorIndex.Count <= 64;
        for (var i = 0; i < n && fits; i++)
        {
            var f = faces[i];
            long plane = f.Plane - minPlane, color = colorIndex[f.Color];
            long first = rows ? f.B0 - minB : f.A0 - minA;
            long size = rows ? f.B1 - f.B0 : f.A1 - f.A0;
            long start = rows ? f.A0 - minA : f.B0 - minB;
            if (plane >= 1 << 12 || first >= 1 << 14 || size < 0 || size >= 1 << 12 || start >= 1 << 14) fits = false;
            sortKeys[i] = plane << 46 | color << 40 | first << 26 | size << 14 | start;
            sortItems[i] = f;
        }
        if (!fits)
        {
            faces.Sort(rows ? RowOrder.Instance : ColumnOrder.Instance);
            return;
        }
        Array.Sort(sortKeys, sortItems, 0, n);
        for (var i = 0; i < n; i++) faces[i] = sortItems[i];
    }

    private sealed class RowOrder : IComparer<FaceRect>
    {
        public static readonly RowOrder Instance = new();

        public int Compare(FaceRect x, FaceRect y)
        {
            if (x.Plane != y.Plane) return x.Plane < y.Plane ? -1 : 1;
            if (x.Color != y.Color) return x.Color < y.Color ? -1 : 1;
            if (x.B0 != y.B0) return x.B0 < y.B0 ? -1 : 1;
            if (x.B1 != y.B1) return x.B1 < y.B1 ? -1 : 1;
            return x.A0.CompareTo(y.A0);
        }
    }

    private sealed class ColumnOrder : IComparer<FaceRect>
    {
        public static readonly ColumnOrder Instance = new();

        public int Compare(FaceRect x, FaceRect y)
        {
            if (x.Plane != y.Plane) return x.Plane < y.Plane ? -1 : 1;
            if (x.Color != y.Color) return x.Color < y.Color ? -1 : 1;
            if (x.A0 != y.A0) return x.A0 < y.A0 ? -1 : 1;
            if (x.A1 != y.A1) return x.A1 < y.A1 ? -1 : 1;
            return x.B0.CompareTo(y.B0);
        }
    }

    private void WriteRect(int f, FaceRect r)
    {
        var axis = f >> 1;
        var (a, b) = Others(axis);
        var n = PrimitiveMeshes.CubeFaceNormals[f];
        Span<Vector3> p = stackalloc Vector3[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        for (var k = 0; k < 4; k++)
        {
            var ca = (k is 1 or 2 ? r.A1 : r.A0) / 64f;
            var cb = (k >= 2 ? r.B1 : r.B0) / 64f;
            var v = new Vector3();
            Set(ref v, axis, r.Plane / 64f);
            Set(ref v, a, ca);
            Set(ref v, b, cb);
            p[k] = v;
            uv[k] = new Vector2(ca, -cb);
        }
        // clockwise seen from outside, as every engine mesh
        var flip = Vector3.Dot(Vector3.Cross(p[1] - p[0], p[2] - p[0]), n) < 0;
        var first = writer.Reserve(4, 6);
        for (var k = 0; k < 4; k++) writer.Vertex(p[k], n, uv[k], r.Color);
        writer.Index(first);
        writer.Index(first + (flip ? 2 : 1));
        writer.Index(first + (flip ? 1 : 2));
        writer.Index(first);
        writer.Index(first + (flip ? 3 : 2));
        writer.Index(first + (flip ? 2 : 3));
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    private static (int, int) Others(int axis) => axis == 0 ? (1, 2) : axis == 1 ? (0, 2) : (0, 1);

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
        foreach (var b in batchList) b.Unload();
        batches.Clear();
        batchList.Clear();
    }

    internal sealed class Member(MeshRenderer renderer, Engine.Mesh? mesh)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Transform Transform = renderer.Transform;
        public readonly Engine.Mesh? Mesh = mesh;
        public readonly int TransformVersion = renderer.Transform.Version;
        public readonly int MeshVersion = mesh?.Version ?? 0;
        public bool Transparent;
        public uint Color = mesh is { Colors.Length: > 0 } ? MeshWriter.Pack(mesh.Colors[0]) : 0xFFFFFFFF;
        public Matrix4x4 World;
        public Batch? Batch;
        public bool IsBox;
        public Vector3 Min, Max;
        /// <summary>Bit f set: face f (+X, -X, +Y, -Y, +Z, -Z) touches a neighbour and is left out.</summary>
        public byte Hidden;
        /// <summary>The cube's six faces, in the order of <see cref="Hidden"/>.</summary>
        public FaceRect[]? Faces;
        public int BatchIndex = -1;
    }

    internal sealed class Batch(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public int MaterialVersion = key.Material.Version;
        public Material Material => Key.Material;
        public readonly List<Member> Members = [];

        public void Add(Member m)
        {
            m.BatchIndex = Members.Count;
            Members.Add(m);
        }

        public void Remove(Member m)
        {
            var i = m.BatchIndex;
            if (i < 0 || i >= Members.Count || Members[i] != m) return;
            var last = Members[^1];
            Members[i] = last;
            last.BatchIndex = i;
            Members.RemoveAt(Members.Count - 1);
            m.BatchIndex = -1;
        }
        public readonly List<Part> Parts = [];
        public Bounds Bounds;

        public int VertexCount => Parts.Sum(p => p.Gpu.Sum(g => g.VertexCount));

        public void Unload()
        {
            foreach (var p in Parts) MeshWriter.Unload(p.Gpu);
            Parts.Clear();
        }
    }

    /// <summary>
    /// Part of a batch: faces of one direction (0..5: +X, -X, +Y, -Y, +Z, -Z) lying on planes between Min and Max
    /// along that axis, or any other geometry (direction -1). A direction's faces all turn away from a camera that is
    /// behind every one of their planes, and are then not drawn at all.
    /// </summary>
    internal sealed record Part(int Direction, float Min, float Max, GpuMeshes Gpu)
    {
        public bool FacesAway(Vector3 eye)
        {
            if (Direction < 0) return false;
            var axis = Direction >> 1;
            var e = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
            return (Direction & 1) == 0 ? e <= Min : e >= Max;
        }
    }

    /// <summary>A face rectangle on a plane, in 1/64 units.</summary>
    internal readonly record struct FaceRect(int Plane, uint Color, int A0, int B0, int A1, int B1);


    internal readonly record struct BatchKey(Material Material, int X, int Y, int Z);

    private readonly record struct FaceKey(int Axis, int Plane, int U0, int V0, int U1, int V1);

    private struct FaceSlot
    {
        public Member? Positive;
        public Member? Negative;
    }
}
