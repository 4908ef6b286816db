using Engine;

namespace Corvane.Procedural.Voxels;

/// <summary>How a biome's terrain is shaped: the solid ground, the height of the hills, their scale and the lodes.</summary>
public class BiomeAttributes : DataAsset
{
    public string biomeName = "";
    public int solidGroundHeight;
    public int terrainHeight;
    public float terrainScale;
    public Lode[] lodes = [];
}
