using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace Corvane.Procedural.Voxels;

/// <summary>
/// One chunk of the block world: a 3D array of block ids meshed into the faces that touch air or the chunk's border,
/// textured from the block atlas. It meshes on its first frame, whenever it is marked dirty, and at once after an edit.
/// The chunk's own buffers and <see cref="Mesh"/> hold every face; the mesh filter is given a mesh without the border
/// faces that a filled neighbour chunk covers with a block (they can never be seen, and they are about half of a
/// chunk's faces), or the chunk's mesh itself when there are none.
/// </summary>
public class VoxelChunk : Behaviour
{
    public BlockInfo? blockInfo;
    public Vector3Int size = new(16, 16, 16);
    public Vector3 blockSize = Vector3.One;
    public byte[,,] data = new byte[0, 0, 0];
    public ChunkCoord coord = new();
    public int vertexIndex;
    public List<Vector3> vertices = [];
    public List<int> triangles = [];
    public List<Vector2> uvs = [];
    public bool isVoxelMapPopulated;
    public bool generateOnLoad = true;
    public MeshFilter? meshFilter;
    public bool isDirty;
    public Vector3[] chunkVoxelVerts = new Vector3[8];

    /// <summary>Raised with the chunk and the cell when a block is edited.</summary>
    public event Action<VoxelChunk, int, int, int>? OnDataChanged;

    private Engine.Mesh? mesh;

    /// <summary>The world that laid the chunk out (set by it), for the neighbours' blocks along the border.</summary>
    internal World? world;

    private Engine.Mesh? drawMesh;

    public byte[,,] Map => data;

    public Vector3Int Size => size;

    /// <summary>Times the chunk has been meshed.</summary>
    public int MeshCount { get; private set; }

    protected override void Awake()
    {
        meshFilter = GetComponent<MeshFilter>();
        BuildCorners();
        FillDefaultLayers();
    }

    protected override void Start()
    {
        if (generateOnLoad) isDirty = true;
    }

    protected override void Update()
    {
        if (!isDirty) return;
        CreateMesh();
        isDirty = false;
    }

    /// <summary>A chunk marked after its own update (a neighbour edited this frame) meshes before the frame is drawn.</summary>
    protected override void LateUpdate()
    {
        if (!isDirty) return;
        CreateMesh();
        isDirty = false;
    }

    public void Setup(ChunkCoord chunkCoord, Vector3Int size, Vector3 blockSize, bool generateOnLoad = true)
    {
        this.size = size;
        this.generateOnLoad = generateOnLoad;
        coord = chunkCoord;
        this.blockSize = blockSize;
        BuildCorners();
        FillDefaultLayers();
    }

    public void SetData(byte[,,] data) => this.data = data;

    public void SetDirty(bool value) => isDirty = value;

    public bool IsVoxelInChunk(int x, int y, int z) =>
        x >= 0 && x < size.X && y >= 0 && y < size.Y && z >= 0 && z < size.Z
        && x < data.GetLength(0) && y < data.GetLength(1) && z < data.GetLength(2);

    /// <summary>The cell that holds a world position (blocks scaled by the block size).</summary>
    public Vector3Int CellOf(Vector3 pos)
    {
        var origin = Transform.Position;
        return new Vector3Int(
            (int)MathF.Floor(pos.X / blockSize.X) - (int)MathF.Floor(origin.X / blockSize.X),
            (int)MathF.Floor(pos.Y / blockSize.Y),
            (int)MathF.Floor(pos.Z / blockSize.Z) - (int)MathF.Floor(origin.Z / blockSize.Z));
    }

    /// <summary>The id of the block at a world position; 0 for a position outside the chunk.</summary>
    public byte GetVoxelFromGlobalVector3(Vector3 pos)
    {
        var c = CellOf(pos);
        return IsVoxelInChunk(c.X, c.Y, c.Z) ? data[c.X, c.Y, c.Z] : (byte)0;
    }

    /// <summary>Sets the block at a world position and meshes the chunk again at once; a position outside the chunk changes nothing.</summary>
    public void EditVoxel(Vector3 pos, byte newID)
    {
        var c = CellOf(pos);
        if (!IsVoxelInChunk(c.X, c.Y, c.Z)) return;
        data[c.X, c.Y, c.Z] = newID;
        OnDataChanged?.Invoke(this, c.X, c.Y, c.Z);
        CreateMesh();
    }

    private void BuildCorners()
    {
        float bx = blockSize.X, by = blockSize.Y, bz = blockSize.Z;
        chunkVoxelVerts =
        [
            new(0, 0, 0), new(bx, 0, 0), new(bx, by, 0), new(0, by, 0),
            new(0, 0, bz), new(bx, 0, bz), new(bx, by, bz), new(0, by, bz),
        ];
        for (var face = 0; face < 6; face++)
            for (var i = 0; i < 4; i++) faceCorners[face * 4 + i] = chunkVoxelVerts[VoxelData.voxelTris[face, i]];
    }

    /// <summary>The four corners of each face, in quad order, for the current block size.</summary>
    private readonly Vector3[] faceCorners = new Vector3[24];

    /// <summary>Bedrock at the bottom, one layer of id 2, id 3 above.</summary>
    private void FillDefaultLayers()
    {
        if (data.GetLength(0) != size.X || data.GetLength(1) != size.Y || data.GetLength(2) != size.Z)
            data = new byte[size.X, size.Y, size.Z];
        for (var x = 0; x < size.X; x++)
            for (var y = 0; y < size.Y; y++)
                for (var z = 0; z < size.Z; z++)
                    data[x, y, z] = y == 0 ? (byte)1 : y == 1 ? (byte)2 : (byte)3;
    }

    /// <summary>Builds the faces of every block into the chunk's mesh.</summary>
    public void CreateMesh()
    {
        faceCount = 0;
        vertexIndex = 0;
        coveredCount = 0;
        faceRoom = Math.Min(Math.Min(vertices.Count, uvs.Count) / 4, faceDirections.Length);
        int sx = Math.Min(size.X, data.GetLength(0)), sy = Math.Min(size.Y, data.GetLength(1)), sz = Math.Min(size.Z, data.GetLength(2));
        if (sx > 0 && sy > 0 && sz > 0)
        {
            PrepareTextures();
            // the cells as one flat run, [x, y, z] laid out with z fastest
            var cells = MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(data), data.Length);
            int dy = data.GetLength(2), dx = data.GetLength(1) * dy;
            // the neighbours' blocks across each side border (empty where there is no filled neighbour)
            var back = NeighbourCells(0, -1, sx, sy, sz);
            var front = NeighbourCells(0, 1, sx, sy, sz);
            var left = NeighbourCells(-1, 0, sx, sy, sz);
            var right = NeighbourCells(1, 0, sx, sy, sz);
            for (var y = 0; y < sy; y++)
                for (var x = 0; x < sx; x++)
                    for (var z = 0; z < sz; z++)
                    {
                        var at = x * dx + y * dy + z;
                        var id = cells[at];
                        if (id == 0) continue;
                        var p = new Vector3(blockSize.X * x, blockSize.Y * y, blockSize.Z * z);
                        if (z == 0) AddBorderFace(id, 0, p, back, at + (sz - 1));
                        else if (cells[at - 1] == 0) AddFace(id, 0, p);
                        if (z == sz - 1) AddBorderFace(id, 1, p, front, at - (sz - 1));
                        else if (cells[at + 1] == 0) AddFace(id, 1, p);
                        if (y == sy - 1 || cells[at + dy] == 0) AddFace(id, 2, p);
                        if (y == 0 || cells[at - dy] == 0) AddFace(id, 3, p);
                        if (x == 0) AddBorderFace(id, 4, p, left, at + (sx - 1) * dx);
                        else if (cells[at - dx] == 0) AddFace(id, 4, p);
                        if (x == sx - 1) AddBorderFace(id, 5, p, right, at - (sx - 1) * dx);
                        else if (cells[at + dx] == 0) AddFace(id, 5, p);
                    }
        }
        CopyToLists();
        BuildMesh();
        BuildDrawMesh();
        MeshCount++;
    }

    /// <summary>
    /// The blocks of the chunk beside this one (dx, dz chunks away) as a flat run laid out like this chunk's, or
    /// empty when there is none, it is not filled yet, its size or block size differs or it has been moved away.
    /// </summary>
    private ReadOnlySpan<byte> NeighbourCells(int dx, int dz, int sx, int sy, int sz)
    {
        if (world == null) return default;
        var grid = world.chunks;
        int cx = coord.x, cz = coord.z, nx = cx + dx, nz = cz + dz;
        if (cx < 0 || cz < 0 || cx >= grid.GetLength(0) || cz >= grid.GetLength(1) || !ReferenceEquals(grid[cx, cz], this)) return default;
        if (nx < 0 || nz < 0 || nx >= grid.GetLength(0) || nz >= grid.GetLength(1)) return default;
        var other = grid[nx, nz];
        if (other == null || !other.isVoxelMapPopulated || other.blockSize != blockSize) return default;
        // and it must lie right beside this one
        var offset = other.Transform.Position - Transform.Position - new Vector3(dx * sx * blockSize.X, 0, dz * sz * blockSize.Z);
        if (MathF.Abs(offset.X) + MathF.Abs(offset.Y) + MathF.Abs(offset.Z) > 1e-3f * (MathF.Abs(blockSize.X) + MathF.Abs(blockSize.Z))) return default;
        var d = other.data;
        if (d.GetLength(0) != data.GetLength(0) || d.GetLength(1) != data.GetLength(1) || d.GetLength(2) != data.GetLength(2)
            || Math.Min(other.size.X, d.GetLength(0)) != sx || Math.Min(other.size.Y, d.GetLength(1)) != sy || Math.Min(other.size.Z, d.GetLength(2)) != sz)
            return default;
        return MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(d), d.Length);
    }

    /// <summary>A face on the chunk's border: always in the chunk's mesh; left out of the drawn mesh when the neighbour's block covers it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddBorderFace(byte id, int face, Vector3 p, ReadOnlySpan<byte> neighbour, int across)
    {
        if (neighbour.Length != 0 && neighbour[across] != 0)
        {
            if (covered.Length <= faceCount) Array.Resize(ref covered, Math.Max(1024, covered.Length * 2));
            covered[coveredCount++] = faceCount;
        }
        AddFace(id, face, p);
    }

    /// <summary>The faces (by their place in the chunk's mesh) that a neighbour's block covers, in order.</summary>
    private int[] covered = [];
    private int coveredCount;

    private static readonly Vector3[] FaceNormals = [.. VoxelData.FaceChecks.Select(f => (Vector3)f)];

    private int faceCount;
    private Vector2[] faceUvs = [];
    private BlockInfo? texturesFrom;

    /// <summary>The four texture coordinates of every block id and face, worked out once per mesh rather than once per face.</summary>
    private void PrepareTextures()
    {
        if (faceUvs.Length == 256 * 6 * 4 && ReferenceEquals(texturesFrom, blockInfo)) return;
        faceUvs = new Vector2[256 * 6 * 4];
        texturesFrom = blockInfo;
        var s = VoxelData.NormalizedBlockTextureSize;
        for (var id = 0; id < 256; id++)
            for (var face = 0; face < 6; face++)
            {
                var (u, t) = AtlasCell(blockInfo == null ? 0 : blockInfo.GetTextureID((byte)id, face));
                var at = (id * 6 + face) * 4;
                faceUvs[at] = new Vector2(u, t);
                faceUvs[at + 1] = new Vector2(u, t + s);
                faceUvs[at + 2] = new Vector2(u + s, t);
                faceUvs[at + 3] = new Vector2(u + s, t + s);
            }
    }

    /// <summary>The facing of each face made, in order.</summary>
    private byte[] faceDirections = [];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddFace(byte id, int face, Vector3 p)
    {
        // the lists are written in place, grown in large steps and cut to length at the end
        if (faceCount >= faceRoom) GrowBuffers();
        var v = faceCount * 4;
        var corners = faceCorners.AsSpan(face * 4, 4);
        ref var position = ref Unsafe.Add(ref MemoryMarshal.GetReference(CollectionsMarshal.AsSpan(vertices)), v);
        position = p + corners[0];
        Unsafe.Add(ref position, 1) = p + corners[1];
        Unsafe.Add(ref position, 2) = p + corners[2];
        Unsafe.Add(ref position, 3) = p + corners[3];
        faceUvs.AsSpan((id * 6 + face) * 4, 4).CopyTo(MemoryMarshal.CreateSpan(ref Unsafe.Add(ref MemoryMarshal.GetReference(CollectionsMarshal.AsSpan(uvs)), v), 4));
        faceDirections[faceCount] = (byte)face;
        faceCount++;
        vertexIndex += 4;
    }

    /// <summary>Faces the buffers have room for as they stand (the lists are public: anyone may have changed them).</summary>
    private int faceRoom;

    private void GrowBuffers()
    {
        var faces = Math.Max(256, Math.Max(faceCount + 1, 2 * Math.Min(vertices.Count, uvs.Count) / 4));
        CollectionsMarshal.SetCount(vertices, faces * 4);
        CollectionsMarshal.SetCount(uvs, faces * 4);
        if (faceDirections.Length < faces) Array.Resize(ref faceDirections, faces);
        faceRoom = faces;
    }

    /// <summary>The faces into the chunk's lists: four vertices a face, triangles (0, 1, 2) and (2, 1, 3).</summary>
    private void CopyToLists()
    {
        var n = faceCount * 4;
        CollectionsMarshal.SetCount(vertices, n);
        CollectionsMarshal.SetCount(uvs, n);
        CollectionsMarshal.SetCount(triangles, faceCount * 6);
        var tri = CollectionsMarshal.AsSpan(triangles);
        for (int f = 0, v = 0, t = 0; f < faceCount; f++, v += 4, t += 6)
        {
            tri[t] = v;
            tri[t + 1] = v + 1;
            tri[t + 2] = v + 2;
            tri[t + 3] = v + 2;
            tri[t + 4] = v + 1;
            tri[t + 5] = v + 3;
        }
    }

    /// <summary>The lower-left texture coordinate of an atlas cell (v up).</summary>
    public static (float U, float V) AtlasCell(int textureId)
    {
        const int n = VoxelData.TextureAtlasSizeInBlocks;
        var s = VoxelData.NormalizedBlockTextureSize;
        var row = textureId / n;
        var column = textureId - n * row;
        return (s * column, 1f - s * row - s);
    }

    /// <summary>
    /// Puts the buffers into the chunk's mesh. Each face is flat, so its normal is the face's direction: the same as
    /// recalculating it from the face's two triangles, without the work.
    /// </summary>
    private void BuildMesh()
    {
        mesh ??= new Engine.Mesh($"Chunk {coord.x}, {coord.z}");
        mesh.Colors = [];
        mesh.SetVertices(CollectionsMarshal.AsSpan(vertices));
        mesh.SetTriangles(CollectionsMarshal.AsSpan(triangles));
        mesh.SetUV(CollectionsMarshal.AsSpan(uvs));
        var count = faceCount * 4;
        var target = mesh.Normals.Length == count ? mesh.Normals : new Vector3[count];
        var directions = faceDirections.AsSpan(0, faceCount);
        for (var f = 0; f < directions.Length; f++) target.AsSpan(f * 4, 4).Fill(FaceNormals[directions[f]]);
        mesh.Normals = target;
        mesh.RecalculateBounds();
    }

    /// <summary>The mesh built last, or null before the first.</summary>
    public Engine.Mesh? Mesh => mesh;

    /// <summary>The mesh the filter shows: <see cref="Mesh"/> without the covered border faces (the same mesh when there are none).</summary>
    public Engine.Mesh? DrawnMesh => meshFilter?.Mesh;

    /// <summary>
    /// The mesh for the filter: the chunk's faces in the same order less the covered ones, with the same positions,
    /// texture coordinates and normals; the chunk's mesh itself when no face is covered.
    /// </summary>
    private void BuildDrawMesh()
    {
        if (meshFilter == null) return;
        if (coveredCount == 0)
        {
            meshFilter.Mesh = mesh;
            return;
        }
        var shown = faceCount - coveredCount;
        var n = shown * 4;
        drawMesh ??= new Engine.Mesh($"Chunk {coord.x}, {coord.z} (drawn)");
        // written straight into the mesh's arrays, kept while the count stays the same
        var dv = drawMesh.Vertices.Length == n ? drawMesh.Vertices : new Vector3[n];
        var du = drawMesh.UV.Length == n ? drawMesh.UV : new Vector2[n];
        var dn = drawMesh.Normals.Length == n ? drawMesh.Normals : new Vector3[n];
        var dt = drawMesh.Triangles.Length == shown * 6 ? drawMesh.Triangles : new int[shown * 6];
        var positions = CollectionsMarshal.AsSpan(vertices);
        var uv = CollectionsMarshal.AsSpan(uvs);
        var directions = faceDirections.AsSpan(0, faceCount);
        var skip = covered.AsSpan(0, coveredCount);
        int to = 0, from = 0;
        // runs of shown faces between the covered ones are copied whole
        for (var k = 0; k <= skip.Length; k++)
        {
            var end = k < skip.Length ? skip[k] : faceCount;
            var run = end - from;
            if (run > 0)
            {
                positions.Slice(from * 4, run * 4).CopyTo(dv.AsSpan(to * 4));
                uv.Slice(from * 4, run * 4).CopyTo(du.AsSpan(to * 4));
                for (var f = 0; f < run; f++) dn.AsSpan((to + f) * 4, 4).Fill(FaceNormals[directions[from + f]]);
                to += run;
            }
            from = end + 1;
        }
        // the first faces' indices are the same pattern whatever the faces are
        CollectionsMarshal.AsSpan(triangles)[..dt.Length].CopyTo(dt);
        drawMesh.Colors = [];
        drawMesh.Vertices = dv;
        drawMesh.UV = du;
        drawMesh.Normals = dn;
        drawMesh.Triangles = dt;
        drawMesh.Bounds = mesh!.Bounds;
        meshFilter.Mesh = drawMesh;
    }
}
