using Engine;

namespace Corvane.Procedural.Voxels;

/// <summary>The fixed data of block meshing: the atlas size, the face neighbours and the corners of each face.</summary>
public static class VoxelData
{
    public const int TextureAtlasSizeInBlocks = 4;

    public static float NormalizedBlockTextureSize => 1f / TextureAtlasSizeInBlocks;

    /// <summary>The neighbour of each face: 0 back, 1 front, 2 top, 3 bottom, 4 left, 5 right.</summary>
    public static readonly Vector3Int[] FaceChecks =
    [
        new(0, 0, -1), new(0, 0, 1), new(0, 1, 0), new(0, -1, 0), new(-1, 0, 0), new(1, 0, 0),
    ];

    /// <summary>The four block corners of each face, in quad order.</summary>
    public static readonly int[,] voxelTris =
    {
        { 0, 3, 1, 2 }, // back
        { 5, 6, 4, 7 }, // front
        { 3, 7, 2, 6 }, // top
        { 1, 5, 0, 4 }, // bottom
        { 4, 7, 0, 3 }, // left
        { 1, 2, 5, 6 }, // right
    };
}
