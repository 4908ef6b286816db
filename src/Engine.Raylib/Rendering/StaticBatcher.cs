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
        KeepSpares();
    }

    /// <summary>The batches, as a list so that walking them allocates nothing.</summary>
    public IReadOnlyList<Batch> Batches => batchList;

    private readonly List<Batch> batchList = [];

    /// <summary>Static renderers drawn one by one (transparent ones, which are sorted with the rest).</summary>
    public IReadOnlyList<MeshRenderer> Loose => loose;

    public int BatchCount => batches.Count;

    /// <summary>Whether the batch is due for a rebuild at the next <see cref="Update"/>.</summary>
    internal bool NeedsRebuild(Batch batch) => dirty.Contains(batch);

    /// <summary>Drops the pending rebuilds without building (a test's view of what a change makes due).</summary>
    internal void ForgetPending() => dirty.Clear();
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
        // a frame that rebuilt half the batches is a load or something as big: spares are made then, for later frames
        if (RebuildsLastFrame >= Math.Max(4, batchList.Count / 2)) KeepSpares();
    }

    /// <summary>Empty batches ready for a region and material that get their first member later (dug dirt turning into another material, say).</summary>
    private readonly Stack<Batch> spareBatches = new();

    /// <summary>
    /// Makes spare batches, with their parts, up to a quarter of the batches in use (eight at least), spare members
    /// up to an eighth of the members, and room in the lists and tables that grow as batches and members come and go.
    /// </summary>
    private void KeepSpares()
    {
        var wanted = Math.Max(8, batchList.Count / 4);
        // room for as many members as the largest batch holds: a spare taken for dug dirt fills a cube at a time,
        // and a build lists at most one face a member in each direction
        var room = 64;
        foreach (var b in batchList) room = Math.Max(room, b.Members.Count);
        while (spareBatches.Count < wanted) spareBatches.Push(NewBatch(SpareKey, room));
        // a batch in use may take in the cubes of another (dirt dug from one material to the next)
        foreach (var b in batchList) b.Members.EnsureCapacity(room);
        for (var f = 0; f < 6; f++)
        {
            faceLists[f].EnsureCapacity(room);
            Built[f].EnsureCapacity(room);
        }
        merged.EnsureCapacity(room);
        runs.EnsureCapacity(room);
        // the up faces of one plane and those kept out of its mask (looking for masks)
        plane.EnsureCapacity(room);
        kept.EnsureCapacity(room);
        batchList.EnsureCapacity(batchList.Count + wanted);
        batches.EnsureCapacity(batches.Count + wanted);
        spareParts.EnsureCapacity(spareParts.Count + wanted * SparePartsPerBatch);
        // every member may be dug out and wait for another cube; cubes that come with a dig take spare members
        spareMembers.EnsureCapacity(members.Count + spareMembers.Count);
        var spareMembersWanted = Math.Max(64, members.Count / 8);
        while (spareMembers.Count < spareMembersWanted) spareMembers.Push(new Member());
        dirty.EnsureCapacity(batchList.Count + wanted);
        // masks for the planes one batch may show, with room for the largest seen: a dig that grows a plane's mask
        // (or adds a plane) takes one as it is
        while (spareMasks.Count < SpareMasks) spareMasks.Add(new MaskPlane());
        foreach (var mask in spareMasks) mask.Reserve(largestMask);
        BuiltMasks.EnsureCapacity(spareMasks.Count);
    }

    /// <summary>What a spare batch is keyed by until it is taken.</summary>
    private static readonly BatchKey SpareKey = new(DefaultMaterial, 0, 0, 0);

    private Batch NewBatch(BatchKey key, int room = 64)
    {
        // the parts made with a batch: a later rebuild that shows a direction it had none of takes one of these
        for (var i = 0; i < SparePartsPerBatch; i++) spareParts.Push(Part.Spare());
        return new Batch(key, room);
    }

    private void Add(MeshRenderer r)
    {
        if (members.ContainsKey(r)) return;
        var mesh = r.Mesh;
        var m = spareMembers.Count > 0 ? spareMembers.Pop() : new Member();
        m.Init(r, mesh);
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
            if (spareBatches.TryPop(out var spare)) spare.Reuse(key);
            batches[key] = batch = spare ?? NewBatch(key);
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

    /// <summary>
    /// Marks for a rebuild the batches near a cube that is going whose faces ran across one of its faces' cells (see
    /// <see cref="Merge"/>): without the cube, that cell may be open air.
    /// </summary>
    private void DirtyJoinsOver(Member m)
    {
        var margin = m.Max - m.Min;
        var lo = m.Min - margin;
        var hi = m.Max + margin;
        int x0 = Cell(lo.X), y0 = Cell(lo.Y), z0 = Cell(lo.Z), x1 = Cell(hi.X), y1 = Cell(hi.Y), z1 = Cell(hi.Z);
        foreach (var b in batchList)
        {
            var k = b.Key;
            if (b.JoinedOver.Count == 0 || k.X < x0 || k.X > x1 || k.Y < y0 || k.Y > y1 || k.Z < z0 || k.Z > z1) continue;
            for (var f = 0; f < 6; f++)
                if (b.JoinedOver.Contains(Face(m, f)))
                {
                    dirty.Add(b);
                    break;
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
            DirtyJoinsOver(m);
        }
        if (m.Batch != null)
        {
            m.Batch.Remove(m);
            dirty.Add(m.Batch);
        }
        spareMembers.Push(m);
    }

    /// <summary>Members of renderers that left, taken again by the next <see cref="Add"/>.</summary>
    private readonly Stack<Member> spareMembers = new();

    /// <summary>Parts out of use, their buffers kept (GPU meshes gone): a rebuild takes one for a part it newly needs.</summary>
    private readonly Stack<Part> spareParts = new();

    /// <summary>Spare parts made with each batch: one a face direction and one for other geometry.</summary>
    private const int SparePartsPerBatch = 7;

    private void Rebuild(Batch batch)
    {
        if (batch.Members.Count == 0)
        {
            foreach (var p in batch.Parts) spareParts.Push(p);
            batch.Unload();
            if (batches.TryGetValue(batch.Key, out var current) && current == batch) batches.Remove(batch.Key);
            batchList.Remove(batch);
            batch.Reuse(SpareKey);
            spareBatches.Push(batch);
            return;
        }
        BuildFaces(batch);
        // the GPU meshes of the last build are refilled in place where the new faces fit
        oldParts.Clear();
        foreach (var p in batch.Parts) oldParts[p.Key] = p;
        batch.Parts.Clear();
        var total = new Bounds();
        var first = true;
        Part? Take(int key, int direction, float min, float max)
        {
            oldParts.Remove(key, out var old);
            if (writer.VertexCount == 0)
            {
                if (old != null)
                {
                    old.Unload();
                    spareParts.Push(old);
                }
                return null;
            }
            old ??= spareParts.Count > 0 ? spareParts.Pop() : null;
            var b = writer.Bounds;
            var gpu = writer.Finish(old?.Gpu);
            // the part of the last build is kept, with its buffers: a rebuild allocates only when a part grows
            var part = old ?? new Part(direction, min, max, gpu);
            part.Key = key;
            part.Reset(direction, min, max, gpu);
            if (direction >= 0) part.SetPlanes(planes, ends);
            batch.Parts.Add(part);
            if (first) total = b; else total.Encapsulate(b);
            first = false;
            return part;
        }
        foreach (var m in batch.Members)
            if (!m.IsBox && m.Mesh != null) writer.Write(m.Mesh, m.World);
        Take(-1, -1, 0, 0);

        // the masked planes of up faces, nearest to the eye first: one rectangle each
        for (var k = 0; k < BuiltMasks.Count; k++)
        {
            var mask = BuiltMasks[k];
            planes.Clear();
            ends.Clear();
            planes.Add(mask.Plane);
            ends.Add(6);
            WriteRect(Up, new FaceRect(mask.Plane, 0xFFFFFFFF, mask.MinA, mask.MinB, mask.MinA + mask.Columns * mask.CellA, mask.MinB + mask.Rows * mask.CellB));
            var part = Take(MaskKey + k, Up, mask.Plane / 64f, mask.Plane / 64f);
            if (part != null) part.Mask = MaskTexture.Upload(part.Mask, mask);
            part?.SetMaskPlane(mask);
        }

        // one part a direction, its faces written plane by plane in the order in which the eye leaves their planes
        // behind (+X faces from the lowest X up, -X faces from the highest down, and so on): the faces that turn
        // towards the eye are then always the first ones, and a draw of that many indices leaves out all the others
        foreach (var f in DrawOrder)
        {
            var built = Built[f];
            var positive = (f & 1) == 0;
            planes.Clear();
            ends.Clear();
            var indices = 0;
            int minPlane = int.MaxValue, maxPlane = int.MinValue;
            for (var k = 0; k < built.Count; k++)
            {
                var r = built[positive ? k : built.Count - 1 - k];
                if (planes.Count == 0 || planes[^1] != r.Plane)
                {
                    if (planes.Count > 0) ends.Add(indices);
                    planes.Add(r.Plane);
                }
                minPlane = Math.Min(minPlane, r.Plane);
                maxPlane = Math.Max(maxPlane, r.Plane);
                WriteRect(f, r);
                indices += 6;
            }
            ends.Add(indices);
            Take(f, f, minPlane / 64f, maxPlane / 64f);
        }
        foreach (var p in oldParts.Values)
        {
            p.Unload();
            spareParts.Push(p);
        }
        oldParts.Clear();
        batch.Bounds = total;
    }

    /// <summary>The up faces first: they hide most of what is behind them from the depth test of the rest.</summary>
    private static readonly int[] DrawOrder = [Up, 4, 5, 0, 1, 3];

    /// <summary>The face direction +Y.</summary>
    private const int Up = 2;

    /// <summary>Keys of masked planes' parts start here (geometry parts are keyed by their direction).</summary>
    private const int MaskKey = 16;

    /// <summary>
    /// A plane of up faces on one lattice whose faces merge into at least this many rectangles is drawn as one
    /// rectangle and a mask of its cells (<see cref="MaskPlane"/>); a plane that merges into fewer goes as faces.
    /// </summary>
    public const int MinMaskedFaces = 16;

    /// <summary>Largest side of a mask, in cells.</summary>
    private const int MaxMaskSide = 256;

    /// <summary>Whether up faces may be drawn through masks (the renderer turns it off when its mask program failed).</summary>
    public bool UseMasks { get; set; } = true;

    /// <summary>The merged faces of the last <see cref="BuildFaces"/>, by direction, sorted by plane.</summary>
    internal readonly List<FaceRect>[] Built = [[], [], [], [], [], []];

    /// <summary>The masked planes of up faces of the last <see cref="BuildFaces"/>.</summary>
    internal readonly List<MaskPlane> BuiltMasks = [];

    /// <summary>
    /// Works out what a batch shows, without touching the GPU: its cubes' faces that touch no neighbour, by
    /// direction, merged into rectangles (<see cref="Built"/>), and the planes of up faces drawn through a mask
    /// (<see cref="BuiltMasks"/>).
    /// </summary>
    internal void BuildFaces(Batch batch)
    {
        building = batch;
        batch.JoinedOver.Clear();
        for (var f = 0; f < 6; f++)
        {
            faceLists[f].Clear();
            Built[f].Clear();
        }
        BuiltMasks.Clear();
        var members = batch.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (!m.IsBox) continue;
            var hidden = m.Hidden;
            for (var f = 0; f < 6; f++)
                if ((hidden & (1 << f)) == 0) faceLists[f].Add(m.Faces[f]);
        }
        if (UseMasks && !batch.Material.DoubleSided) TakeMasks(faceLists[Up]);
        for (var f = 0; f < 6; f++)
        {
            var faceList = faceLists[f];
            if (faceList.Count == 0) continue;
            Merge(faceList, merged, f, FillGaps && !batch.Material.DoubleSided);
            Built[f].AddRange(merged);
        }
    }

    /// <summary>
    /// Moves the up faces of each plane that lie on one lattice of equal cells (and are enough of them) out of the
    /// list into a <see cref="MaskPlane"/>: a rectangle over them all, with the colour of each cell, or none.
    /// </summary>
    private void TakeMasks(List<FaceRect> up)
    {
        if (up.Count < MinMaskedFaces) return;
        up.Sort(PlaneOrder.Comparison);
        kept.Clear();
        var start = 0;
        while (start < up.Count)
        {
            var end = start + 1;
            while (end < up.Count && up[end].Plane == up[start].Plane) end++;
            var mask = end - start >= MinMaskedFaces && MergesInto(up, start, end) >= MinMaskedFaces ? Lattice(up, start, end) : null;
            if (mask != null) BuiltMasks.Add(mask);
            else
                for (var i = start; i < end; i++) kept.Add(up[i]);
            start = end;
        }
        up.Clear();
        up.AddRange(kept);
    }

    private readonly List<FaceRect> kept = [];
    private Batch? building;
    private readonly List<FaceRect> plane = [];

    /// <summary>How many rectangles faces [start, end) of one up plane merge into.</summary>
    private int MergesInto(List<FaceRect> faces, int start, int end)
    {
        plane.Clear();
        for (var i = start; i < end; i++) plane.Add(faces[i]);
        Merge(plane, merged, Up, FillGaps);
        return merged.Count;
    }

    /// <summary>The mask of faces [start, end) of one plane, or null when they are not on one lattice of opaque cells.</summary>
    private MaskPlane? Lattice(List<FaceRect> faces, int start, int end)
    {
        var f0 = faces[start];
        int wa = f0.A1 - f0.A0, wb = f0.B1 - f0.B0;
        if (wa <= 0 || wb <= 0) return null;
        int minA = int.MaxValue, minB = int.MaxValue, maxA = int.MinValue, maxB = int.MinValue;
        for (var i = start; i < end; i++)
        {
            var f = faces[i];
            if (f.A1 - f.A0 != wa || f.B1 - f.B0 != wb || f.Color >> 24 != 0xFF) return null;
            minA = Math.Min(minA, f.A0);
            minB = Math.Min(minB, f.B0);
            maxA = Math.Max(maxA, f.A1);
            maxB = Math.Max(maxB, f.B1);
        }
        var cols = (maxA - minA) / wa;
        var rows = (maxB - minB) / wb;
        if (cols > MaxMaskSide || rows > MaxMaskSide) return null;
        // the masks of earlier builds are filled again: their cell arrays grow only for a larger mask
        if (BuiltMasks.Count == spareMasks.Count) spareMasks.Add(new MaskPlane());
        var mask = spareMasks[BuiltMasks.Count];
        mask.Reset(f0.Plane, minA, minB, wa, wb, cols, rows);
        largestMask = Math.Max(largestMask, cols * rows);
        var texels = mask.Texels;
        for (var i = start; i < end; i++)
        {
            var f = faces[i];
            if ((f.A0 - minA) % wa != 0 || (f.B0 - minB) % wb != 0) return null;
            texels[(f.B0 - minB) / wb * cols + (f.A0 - minA) / wa] = f.Color;
        }
        return mask;
    }

    /// <summary>The masks <see cref="BuiltMasks"/> takes its entries from, in order.</summary>
    private readonly List<MaskPlane> spareMasks = [];

    /// <summary>Masks kept with room for their cells (a region of single cubes: 32 by 32), made with the spares.</summary>
    private const int SpareMasks = 8, MaskRoom = 32 * 32;

    /// <summary>The most cells a mask has had: the kept masks get room for as many when the spares are made.</summary>
    private int largestMask = MaskRoom;

    private sealed class PlaneOrder : IComparer<FaceRect>
    {
        public static readonly PlaneOrder Instance = new();

        /// <summary>The comparer as a delegate made once (a sort given the comparer makes one each time).</summary>
        public static readonly Comparison<FaceRect> Comparison = Instance.Compare;

        public int Compare(FaceRect x, FaceRect y) => x.Plane.CompareTo(y.Plane);
    }

    private readonly Dictionary<int, Part> oldParts = [];
    private readonly List<int> planes = [];

    /// <summary>Whether faces join across gaps that lie against the solid (see <see cref="Merge"/>).</summary>
    public bool FillGaps { get; set; } = true;
    private readonly List<int> ends = [];

    private readonly List<FaceRect>[] faceLists = [[], [], [], [], [], []];
    private readonly List<FaceRect> merged = [];
    private readonly List<FaceRect> runs = [];

    /// <summary>
    /// Joins faces of one direction, plane and colour: first into runs along the first axis, then runs of equal
    /// extent into rectangles. Where <paramref name="fill"/> is set and the faces are all of one size, two faces also
    /// join across a gap whose every cell has a cube in front of it (on the side the faces turn to): the gap then lies
    /// inside the solid or on its far side, behind faces that are drawn, so the depth test keeps it out of the
    /// picture, and the joined face costs two triangles where the pieces cost two each. (A cell whose only cube is
    /// behind the plane shows that cube's own face, in another batch: no join runs across it.)
    /// </summary>
    private (int Min, int Max) Merge(List<FaceRect> faces, List<FaceRect> result, int direction, bool fill)
    {
        int wa = faces[0].A1 - faces[0].A0, wb = faces[0].B1 - faces[0].B0;
        if (fill)
            foreach (var f in faces)
                if (f.A1 - f.A0 != wa || f.B1 - f.B0 != wb)
                {
                    fill = false;
                    break;
                }
        SortFaces(faces, rows: true);
        runs.Clear();
        var cur = faces[0];
        for (var i = 1; i < faces.Count; i++)
        {
            var n = faces[i];
            if (n.Plane == cur.Plane && n.Color == cur.Color && n.B0 == cur.B0 && n.B1 == cur.B1
                && (n.A0 == cur.A1 || (fill && n.A0 > cur.A1 && Covered(direction, cur.Plane, cur.A1, n.A0, cur.B0, cur.B1, wa, wb))))
                cur = cur with { A1 = n.A1 };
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
            if (n.Plane == cur.Plane && n.Color == cur.Color && n.A0 == cur.A0 && n.A1 == cur.A1
                && (n.B0 == cur.B1 || (fill && n.B0 > cur.B1 && Covered(direction, cur.Plane, cur.A0, cur.A1, cur.B1, n.B0, wa, wb))))
                cur = cur with { B1 = n.B1 };
            else { result.Add(cur); cur = n; }
        }
        result.Add(cur);
        return (min, max);
    }

    /// <summary>Longest gap, in cells, that a join looks across.</summary>
    private const int MaxGapCells = 64;

    /// <summary>True when every cell of the gap (cells of wa by wb on the plane) has a cube in front of it, as seen by a face of the direction.</summary>
    private bool Covered(int direction, int plane, int a0, int a1, int b0, int b1, int wa, int wb)
    {
        var axis = direction >> 1;
        var positive = (direction & 1) == 0;
        if (wa <= 0 || wb <= 0 || (a1 - a0) % wa != 0 || (b1 - b0) % wb != 0) return false;
        if ((a1 - a0) / wa * ((b1 - b0) / wb) > MaxGapCells) return false;
        for (var a = a0; a < a1; a += wa)
            for (var b = b0; b < b1; b += wb)
            {
                // a positive face's front is where a cube's negative face lies, and the other way round
                if (!faces.TryGetValue(new FaceKey(axis, plane, a, b, a + wa, b + wb), out var slot)) return false;
                if ((positive ? slot.Negative : slot.Positive) == null) return false;
            }
        if (building != null)
            for (var a = a0; a < a1; a += wa)
                for (var b = b0; b < b1; b += wb) building.JoinedOver.Add(new FaceKey(axis, plane, a, b, a + wa, b + wb));
        return true;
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
            faces.Sort(rows ? RowOrder.Comparison : ColumnOrder.Comparison);
            return;
        }
        Array.Sort(sortKeys, sortItems, 0, n);
        for (var i = 0; i < n; i++) faces[i] = sortItems[i];
    }

    private sealed class RowOrder : IComparer<FaceRect>
    {
        public static readonly RowOrder Instance = new();

        /// <summary>The comparer as a delegate made once (a sort given the comparer makes one each time).</summary>
        public static readonly Comparison<FaceRect> Comparison = Instance.Compare;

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

        /// <summary>The comparer as a delegate made once (a sort given the comparer makes one each time).</summary>
        public static readonly Comparison<FaceRect> Comparison = Instance.Compare;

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

    internal sealed class Member
    {
        public MeshRenderer Renderer = null!;
        public Transform Transform = null!;
        public Engine.Mesh? Mesh;
        public int TransformVersion;
        public int MeshVersion;
        public bool Transparent;
        public uint Color;
        public Matrix4x4 World;

        /// <summary>Makes the member stand for <paramref name="renderer"/> afresh (a member is used again after its renderer left).</summary>
        public void Init(MeshRenderer renderer, Engine.Mesh? mesh)
        {
            Renderer = renderer;
            Transform = renderer.Transform;
            Mesh = mesh;
            TransformVersion = renderer.Transform.Version;
            MeshVersion = mesh?.Version ?? 0;
            Transparent = false;
            Color = mesh is { Colors.Length: > 0 } ? MeshWriter.Pack(mesh.Colors[0]) : 0xFFFFFFFF;
            World = default;
            Batch = null;
            IsBox = false;
            Min = Max = default;
            Hidden = 0;
            BatchIndex = -1;
        }

        public Batch? Batch;
        public bool IsBox;
        public Vector3 Min, Max;
        /// <summary>Bit f set: face f (+X, -X, +Y, -Y, +Z, -Z) touches a neighbour and is left out.</summary>
        public byte Hidden;
        /// <summary>The cube's six faces, in the order of <see cref="Hidden"/>.</summary>
        public readonly FaceRect[] Faces = new FaceRect[6];
        public int BatchIndex = -1;
    }

    internal sealed class Batch(BatchKey key, int room = 64)
    {
        public BatchKey Key { get; private set; } = key;
        public int MaterialVersion = key.Material.Version;
        public Material Material => Key.Material;

        // room for a region's worth of members and joins from the start: one that fills a cube at a time grows seldom
        public readonly List<Member> Members = new(room);

        /// <summary>The cells its faces were joined across at the last build, each backed by a cube then.</summary>
        public readonly HashSet<FaceKey> JoinedOver = new(64);

        /// <summary>Makes an empty batch (its parts given back, its lists kept with their room) the batch of another key.</summary>
        public void Reuse(BatchKey key)
        {
            Key = key;
            MaterialVersion = key.Material.Version;
            JoinedOver.Clear();
            Bounds = default;
        }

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
        // a part a face direction, one for other geometry and a few masked planes: a spare batch taken in play adds
        // its parts with no growth
        public readonly List<Part> Parts = new(16);
        public Bounds Bounds;

        public int VertexCount => Parts.Sum(p => p.Gpu.Sum(g => g.VertexCount));

        public void Unload()
        {
            foreach (var p in Parts) p.Unload();
            Parts.Clear();
        }
    }

    /// <summary>
    /// Part of a batch: faces of one direction (0..5: +X, -X, +Y, -Y, +Z, -Z) lying on planes between Min and Max
    /// along that axis, or any other geometry (direction -1). A direction's faces all turn away from a camera that is
    /// behind every one of their planes, and are then not drawn at all. A part the batcher wrote also knows its
    /// planes in the order it wrote them, so that it can tell how many of its first indices face a given eye.
    /// </summary>
    internal sealed class Part(int direction, float min, float max, GpuMeshes gpu)
    {
        private int[]? planes;
        private int[]? ends;
        private int planeCount;
        private bool hasPlanes;

        public int Direction { get; private set; } = direction;
        public float Min { get; private set; } = min;
        public float Max { get; private set; } = max;
        public GpuMeshes Gpu { get; private set; } = gpu;

        /// <summary>Triangles over its GPU meshes.</summary>
        public int TriangleCount
        {
            get
            {
                var n = 0;
                foreach (var g in Gpu) n += g.TriangleCount;
                return n;
            }
        }

        /// <summary>What the batch that built it keys it by: its direction, or a masked plane's own key.</summary>
        public int Key { get; set; } = direction;

        /// <summary>Planes a spare part has room for before its plane arrays grow (a region of unit cubes has at most 33 a direction).</summary>
        private const int SparePlanes = 64;

        /// <summary>An empty part with room for a direction's planes, for a batch to fill later.</summary>
        public static Part Spare() => new(-1, 0, 0, new GpuMeshes()) { planes = new int[SparePlanes], ends = new int[SparePlanes] };

        /// <summary>Refills the part after a rebuild, keeping its mask texture and the room of its plane arrays.</summary>
        public void Reset(int direction, float min, float max, GpuMeshes gpu)
        {
            Direction = direction;
            Min = min;
            Max = max;
            Gpu = gpu;
            planeCount = 0;
            hasPlanes = false;
        }

        /// <summary>For a masked plane: the colours of its cells (none where alpha is 0); otherwise no texture.</summary>
        public Raylib_cs.Texture2D Mask;

        /// <summary>For a masked plane: its lower corner and its cell size along X and Z, in world units.</summary>
        public Vector4 MaskRect { get; private set; }

        public bool IsMasked => Mask.Id != 0;

        public void SetMaskPlane(MaskPlane mask) =>
            MaskRect = new Vector4(mask.MinA / 64f, mask.MinB / 64f, mask.CellA / 64f, mask.CellB / 64f);

        public void Unload()
        {
            MeshWriter.Unload(Gpu);
            MaskTexture.Unload(ref Mask);
        }

        /// <summary>
        /// The planes (in 1/64 units) in the order their faces were written, each with the count of indices written
        /// up to the end of its faces: from the plane the eye leaves behind first (the lowest for a positive
        /// direction, the highest for a negative one).
        /// </summary>
        public void SetPlanes(IReadOnlyList<int> planes, IReadOnlyList<int> ends)
        {
            var n = Math.Min(planes.Count, ends.Count);
            if (this.planes == null || this.planes.Length < n)
            {
                this.planes = new int[Math.Max(n, Math.Max(4, (this.planes?.Length ?? 0) * 2))];
                this.ends = new int[this.planes.Length];
            }
            for (var i = 0; i < n; i++)
            {
                this.planes[i] = planes[i];
                this.ends![i] = ends[i];
            }
            planeCount = n;
            hasPlanes = true;
        }

        public bool FacesAway(Vector3 eye)
        {
            if (Direction < 0) return false;
            var axis = Direction >> 1;
            var e = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
            return (Direction & 1) == 0 ? e <= Min : e >= Max;
        }

        /// <summary>
        /// How many of the part's first indices (over its GPU meshes in order) belong to faces that turn towards the
        /// eye: every index for other geometry or a part written without its planes.
        /// </summary>
        public int FacingIndexCount(Vector3 eye)
        {
            if (Direction < 0 || !hasPlanes || planes == null || ends == null) return int.MaxValue;
            var axis = Direction >> 1;
            var e = (axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z) * 64f;
            var positive = (Direction & 1) == 0;
            // the planes the eye is in front of come first: count them by bisection
            int lo = 0, hi = planeCount;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (positive ? e > planes[mid] : e < planes[mid]) lo = mid + 1;
                else hi = mid;
            }
            return lo == 0 ? 0 : ends[lo - 1];
        }
    }

    /// <summary>
    /// Up faces of one plane drawn as one rectangle: <see cref="Texels"/> holds a colour (RGBA, alpha 255) for each
    /// cell of <see cref="CellA"/> by <see cref="CellB"/> (1/64 units, along X and Z) that has a face, 0 for one that
    /// has none, row by row from (<see cref="MinA"/>, <see cref="MinB"/>).
    /// </summary>
    internal sealed class MaskPlane
    {
        public int Plane { get; private set; }
        public int MinA { get; private set; }
        public int MinB { get; private set; }
        public int CellA { get; private set; }
        public int CellB { get; private set; }
        public int Columns { get; private set; }
        public int Rows { get; private set; }

        /// <summary>At least <see cref="Columns"/> times <see cref="Rows"/> entries (the array is kept between builds).</summary>
        public uint[] Texels { get; private set; } = [];

        /// <summary>Room for this many cells, so a later <see cref="Reset"/> of up to that size makes no array.</summary>
        public void Reserve(int cells)
        {
            if (Texels.Length < cells) Texels = new uint[cells];
        }

        /// <summary>Sets the plane's place and size and clears its cells.</summary>
        public void Reset(int plane, int minA, int minB, int cellA, int cellB, int columns, int rows)
        {
            (Plane, MinA, MinB, CellA, CellB, Columns, Rows) = (plane, minA, minB, cellA, cellB, columns, rows);
            var n = columns * rows;
            if (Texels.Length < n) Texels = new uint[n];
            else Array.Clear(Texels, 0, n);
        }
    }

    /// <summary>A face rectangle on a plane, in 1/64 units.</summary>
    internal readonly record struct FaceRect(int Plane, uint Color, int A0, int B0, int A1, int B1);


    internal readonly record struct BatchKey(Material Material, int X, int Y, int Z);

    internal readonly record struct FaceKey(int Axis, int Plane, int U0, int V0, int U1, int V1);

    private struct FaceSlot
    {
        public Member? Positive;
        public Member? Negative;
    }
}
