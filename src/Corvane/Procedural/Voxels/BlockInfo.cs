using Engine;

namespace Corvane.Procedural.Voxels;

/// <summary>The block types of a world, indexed by block id (id 0 is air).</summary>
public class BlockInfo : DataAsset
{
    public BlockType[] blocktypes = [];

    public BlockType[] BlockTypes => blocktypes;

    /// <summary>The atlas cell of a face of a block; an id with no block type gives cell 0.</summary>
    public int GetTextureID(byte blockId, int faceIndex) =>
        blockId < blocktypes.Length ? blocktypes[blockId].GetTextureID(faceIndex, IsBound ? Binding.Log : null) : 0;

    /// <summary>Whether a block of this id stops the player; an id with no block type does not.</summary>
    public bool IsSolid(byte blockId) => blockId < blocktypes.Length && blocktypes[blockId].isSolid;
}
