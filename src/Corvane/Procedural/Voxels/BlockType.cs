namespace Corvane.Procedural.Voxels;

/// <summary>One kind of block: its name, whether it stops the player, and the atlas cell of each face.</summary>
[Serializable]
public class BlockType
{
    public string blockName = "";
    public bool isSolid;
    public int backFaceTexture;
    public int frontFaceTexture;
    public int topFaceTexture;
    public int bottomFaceTexture;
    public int leftFaceTexture;
    public int rightFaceTexture;

    /// <summary>The atlas cell of a face: 0 back, 1 front, 2 top, 3 bottom, 4 left, 5 right; any other index logs and gives 0.</summary>
    public int GetTextureID(int faceIndex, Engine.Log? log = null)
    {
        switch (faceIndex)
        {
            case 0: return backFaceTexture;
            case 1: return frontFaceTexture;
            case 2: return topFaceTexture;
            case 3: return bottomFaceTexture;
            case 4: return leftFaceTexture;
            case 5: return rightFaceTexture;
            default:
                log?.Info("Error in GetTextureID; invalid face index");
                return 0;
        }
    }

    /// <summary>A block type with one atlas cell on every side.</summary>
    public static BlockType AllSides(string name, bool solid, int texture) => Sides(name, solid, texture, texture, texture);

    /// <summary>A block type with a top, a bottom and four matching sides.</summary>
    public static BlockType Sides(string name, bool solid, int top, int side, int bottom) => new()
    {
        blockName = name,
        isSolid = solid,
        topFaceTexture = top,
        bottomFaceTexture = bottom,
        backFaceTexture = side,
        frontFaceTexture = side,
        leftFaceTexture = side,
        rightFaceTexture = side,
    };
}
