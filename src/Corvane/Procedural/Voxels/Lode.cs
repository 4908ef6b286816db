namespace Corvane.Procedural.Voxels;

/// <summary>A vein of one block type that the generator scatters between two heights by 3D noise.</summary>
[Serializable]
public class Lode
{
    public string nodeName = "";
    public byte blockID;
    public int minHeight;
    public int maxHeight;
    public float scale;
    public float threshold;
    public float noiseOffset;
}
