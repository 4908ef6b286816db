using System.Numerics;
using Engine;

namespace Corvane.Procedural.Voxels;

/// <summary>The block world's noise: a height map from 2D Perlin noise and a 3D test made of six 2D samples.</summary>
public static class Noise
{
    public static float Get2DPerlin(Vector2 position, float offset, float scale, Vector3Int chunkSize) =>
        PerlinNoise.Noise((position.X + 0.1f) / chunkSize.X * scale + offset, (position.Y + 0.1f) / chunkSize.Z * scale + offset);

    public static bool Get3DPerlin(Vector3 position, float offset, float scale, float threshold)
    {
        var x = (position.X + offset + 0.1f) * scale;
        var y = (position.Y + offset + 0.1f) * scale;
        var z = (position.Z + offset + 0.1f) * scale;
        var ab = PerlinNoise.Noise(x, y);
        var bc = PerlinNoise.Noise(y, z);
        var ac = PerlinNoise.Noise(x, z);
        var ba = PerlinNoise.Noise(y, x);
        var cb = PerlinNoise.Noise(z, y);
        var ca = PerlinNoise.Noise(z, x);
        return threshold < (ab + bc + ac + ba + cb + ca) / 6f;
    }
}
