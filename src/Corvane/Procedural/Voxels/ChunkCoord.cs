using System.Numerics;
using Engine;

namespace Corvane.Procedural.Voxels;

/// <summary>A chunk's place in the world's chunk grid.</summary>
public class ChunkCoord
{
    public int x;
    public int z;

    public ChunkCoord() { }

    public ChunkCoord(int x, int z)
    {
        this.x = x;
        this.z = z;
    }

    /// <summary>
    /// The chunk that holds a position. The block is found by flooring, and the chunk by dividing the block index
    /// rounding down, so a position just left of the world lands in chunk -1 rather than in chunk 0.
    /// </summary>
    public ChunkCoord(Vector3 pos, Vector3Int chunkSize, Vector3 blockSize)
    {
        x = FloorDiv((int)MathF.Floor(pos.X / blockSize.X), chunkSize.X);
        z = FloorDiv((int)MathF.Floor(pos.Z / blockSize.Z), chunkSize.Z);
    }

    internal static int FloorDiv(int a, int b)
    {
        var q = a / b;
        return (a % b != 0 && (a < 0) != (b < 0)) ? q - 1 : q;
    }

    public bool Equals(ChunkCoord? other) => other != null && other.x == x && other.z == z;

    public override bool Equals(object? obj) => obj is ChunkCoord c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(x, z);

    public override string ToString() => $"({x}, {z})";
}
