using System.Numerics;
using Engine;

namespace Corvane.Procedural.Voxels;

/// <summary>
/// The block world: a grid of chunks laid out before the first frame, each filled by whoever listens to
/// <see cref="OnGenerateChunk"/> (the generator), and the lookups that find a chunk or a solid block by position.
/// Positions are world positions with the world at the origin.
/// </summary>
public class World : Behaviour
{
    public VoxelChunk? chunkTemplate;
    public Vector3Int chunkSize = new(16, 16, 16);
    public Vector3Int size = new(16, 1, 16);
    public Vector3 blockSize = Vector3.One;
    public BlockInfo? blockInfo;
    public VoxelChunk?[,] chunks = new VoxelChunk?[0, 0];
    public List<ChunkCoord> activeChunks = [];

    /// <summary>Raised for every chunk made.</summary>
    public event Action<VoxelChunk>? OnGenerateChunk;

    public BlockInfo? BlockInfo => blockInfo;
    public Vector3Int Size => size;
    public Vector3Int ChunkSize => chunkSize;
    public Vector3 BlockSize => blockSize;
    public Vector3Int WorldSizeInVoxels => new(size.X * chunkSize.X, size.Y * chunkSize.Y, size.Z * chunkSize.Z);

    protected override void Awake() => chunks = new VoxelChunk?[Math.Max(0, size.X), Math.Max(0, size.Z)];

    protected override void Start()
    {
        if (chunkTemplate == null)
        {
            Log.Warning("block world: no chunk template; the world stays empty");
            return;
        }
        if (chunks.GetLength(0) != size.X || chunks.GetLength(1) != size.Z) chunks = new VoxelChunk?[size.X, size.Z];
        for (var z = 0; z < size.Z; z++)
            for (var y = 0; y < size.Y; y++)
                for (var x = 0; x < size.X; x++)
                {
                    var chunk = Instantiate(chunkTemplate, Transform);
                    chunk.world = this;
                    chunk.OnDataChanged += UpdateSurroundingVoxels;
                    chunk.SceneObject.Name = "Chunk " + x + ", " + z;
                    chunk.Transform.LocalPosition = new Vector3(blockSize.X * x * chunkSize.X, 0, blockSize.Z * z * chunkSize.Z);
                    chunk.SceneObject.SetActive(true);
                    chunk.Setup(new ChunkCoord(x, z), chunkSize, blockSize, true);
                    chunks[x, z] = chunk;
                    activeChunks.Add(new ChunkCoord(x, z));
                    OnGenerateChunk?.Invoke(chunk);
                }
    }

    /// <summary>The chunk that holds a world position, or null outside the world.</summary>
    public VoxelChunk? GetChunkFromVector3(Vector3 pos)
    {
        var origin = Transform.Position;
        var cx = (int)MathF.Floor((pos.X - origin.X) / blockSize.X / chunkSize.X);
        var cz = (int)MathF.Floor((pos.Z - origin.Z) / blockSize.Z / chunkSize.Z);
        return ChunkAt(cx, cz);
    }

    /// <summary>The chunk that holds a block index, or null outside the world (a negative index is outside too).</summary>
    public VoxelChunk? GetChunkFromVector3(Vector3Int pos) =>
        ChunkAt(ChunkCoord.FloorDiv(pos.X, chunkSize.X), ChunkCoord.FloorDiv(pos.Z, chunkSize.Z));

    private VoxelChunk? ChunkAt(int cx, int cz) =>
        cx < 0 || cz < 0 || cx >= chunks.GetLength(0) || cz >= chunks.GetLength(1) ? null : chunks[cx, cz];

    /// <summary>The chunk coordinate of a world position, blocks scaled by the block size.</summary>
    public ChunkCoord GetChunkCoordFromVector3(Vector3 pos)
    {
        var (x, z) = ChunkXZ(pos);
        return new ChunkCoord(x, z);
    }

    /// <summary>The chunk coordinate of a world position as two numbers (nothing allocated).</summary>
    internal (int X, int Z) ChunkXZ(Vector3 pos)
    {
        var origin = Transform.Position;
        return ((int)MathF.Floor((pos.X - origin.X) / blockSize.X / chunkSize.X), (int)MathF.Floor((pos.Z - origin.Z) / blockSize.Z / chunkSize.Z));
    }

    /// <summary>The outermost ring of chunks does not count as inside.</summary>
    private bool IsChunkInWorld(int x, int z) => x > 0 && x < size.X - 1 && z > 0 && z < size.Z - 1;

    /// <summary>True when a solid block is at the position; false outside the inner chunks and in chunks not yet filled.</summary>
    public bool CheckForVoxel(Vector3 pos)
    {
        // the chunk as ChunkCoord(pos, chunkSize, blockSize) finds it, without making one (the player asks every step)
        var cx = ChunkCoord.FloorDiv((int)MathF.Floor(pos.X / blockSize.X), chunkSize.X);
        var cz = ChunkCoord.FloorDiv((int)MathF.Floor(pos.Z / blockSize.Z), chunkSize.Z);
        if (pos.Y < 0 || pos.Y >= chunkSize.Y * blockSize.Y) return false;
        if (!IsChunkInWorld(cx, cz)) return false;
        var chunk = ChunkAt(cx, cz);
        if (chunk == null || !chunk.isVoxelMapPopulated) return false;
        return blockInfo != null && blockInfo.IsSolid(chunk.GetVoxelFromGlobalVector3(pos));
    }

    /// <summary>True when a block index lies inside the world.</summary>
    public bool IsVoxelInWorld(Vector3 pos) =>
        pos.X >= 0 && pos.X < WorldSizeInVoxels.X && pos.Y >= 0 && pos.Y < chunkSize.Y && pos.Z >= 0 && pos.Z < WorldSizeInVoxels.Z;

    /// <summary>
    /// After an edit, the chunks beside the edited cell are marked to mesh again on their next frame. (A pending
    /// re-mesh of theirs is kept.)
    /// </summary>
    public void UpdateSurroundingVoxels(VoxelChunk chunk, int x, int y, int z)
    {
        var origin = chunk.Transform.Position;
        foreach (var face in VoxelData.FaceChecks)
        {
            int nx = x + face.X, ny = y + face.Y, nz = z + face.Z;
            if (chunk.IsVoxelInChunk(nx, ny, nz)) continue;
            var at = new Vector3(nx * blockSize.X, ny * blockSize.Y, nz * blockSize.Z) + origin;
            var neighbour = GetChunkFromVector3(at);
            if (neighbour != null && neighbour != chunk) neighbour.SetDirty(true);
        }
    }
}
