using System.Numerics;
using Engine;

namespace Corvane.Procedural.Voxels;

/// <summary>A carver: every frame it empties the block at its own position and the three above it.</summary>
public class PlayerInteractionWorld : Behaviour
{
    public World? world;
    public ChunkCoord playerChunkCoord = new();
    public ChunkCoord playerLastChunkCoord = new();

    public Transform Player => Transform;

    /// <summary>The chunk the carver is in now (the set coordinate when there is no world to ask).</summary>
    public ChunkCoord PlayerChunkCoord => world != null ? world.GetChunkCoordFromVector3(Transform.Position) : playerChunkCoord;

    /// <summary><see cref="PlayerChunkCoord"/> as two numbers, nothing allocated (the debug screen reads it every frame).</summary>
    internal (int X, int Z) PlayerChunkXZ => world != null ? world.ChunkXZ(Transform.Position) : (playerChunkCoord.x, playerChunkCoord.z);

    protected override void Update()
    {
        if (world == null) return;
        var pos = Transform.Position;
        var chunk = world.GetChunkFromVector3(pos);
        if (chunk == null) return;
        for (var i = 0; i < 4; i++) chunk.EditVoxel(pos + new Vector3(0, i * world.BlockSize.Y, 0), 0);
    }
}
