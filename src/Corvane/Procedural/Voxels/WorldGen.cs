using System.Numerics;
using Engine;

namespace Corvane.Procedural.Voxels;

/// <summary>
/// Fills the world's chunks as they are made: bedrock at the bottom, stone, a few layers of id 5 under a top block of
/// id 3 at the height of a Perlin height map, air above, and the biome's lodes scattered through the stone.
/// </summary>
public class WorldGen : Behaviour
{
    public int seed;
    public BiomeAttributes? biome;
    public World? world;

    protected override void Awake() => world ??= GetComponent<World>();

    protected override void OnEnable()
    {
        if (world != null) world.OnGenerateChunk += PopulateVoxelMap;
    }

    protected override void OnDisable()
    {
        if (world != null) world.OnGenerateChunk -= PopulateVoxelMap;
    }

    protected override void Start() => Random.Reseed(seed);

    /// <summary>
    /// Fills a chunk from the generator. The chunk's first block is its grid coordinate times the chunk size, so a
    /// block size other than 1 still fills every chunk.
    /// </summary>
    public void PopulateVoxelMap(VoxelChunk chunk)
    {
        var cs = world!.ChunkSize;
        var map = new byte[cs.X, cs.Y, cs.Z];
        var origin = new Vector3(chunk.coord.x * cs.X, 0, chunk.coord.z * cs.Z);
        for (var y = 0; y < cs.Y; y++)
            for (var x = 0; x < cs.X; x++)
                for (var z = 0; z < cs.Z; z++)
                    map[x, y, z] = GetVoxel(origin + new Vector3(x, y, z));
        chunk.SetData(map);
        chunk.isVoxelMapPopulated = true;
    }

    /// <summary>The block id the generator puts at a block index.</summary>
    public byte GetVoxel(Vector3 pos)
    {
        var y = (int)MathF.Floor(pos.Y);
        if (world == null || !world.IsVoxelInWorld(pos)) return 0;
        if (y == 0) return 1;
        if (biome == null) return 0;
        var h = (int)MathF.Floor(Noise.Get2DPerlin(new Vector2(pos.X, pos.Z), 0, biome.terrainScale, world.ChunkSize) * biome.terrainHeight) + biome.solidGroundHeight;
        if (y == h) return 3;
        if (h - 4 < y && y < h) return 5;
        if (y > h) return 0;
        byte id = 2;
        foreach (var lode in biome.lodes)
            if (lode.minHeight < y && y < lode.maxHeight && Noise.Get3DPerlin(pos, lode.noiseOffset, lode.scale, lode.threshold))
                id = lode.blockID;
        return id;
    }
}
