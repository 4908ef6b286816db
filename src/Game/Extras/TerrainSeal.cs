using Corvane.Procedural.MarchingCubes;
using Engine;

namespace Delvrun.Extras;

/// <summary>Switches on every point on the faces of a chunk's grid once it is built, so its surface closes into a solid block of land.</summary>
public class TerrainSeal : Behaviour
{
    public MarchCubesV4? chunk;

    protected override void Start()
    {
        var grid = chunk?.GridMap;
        if (grid == null) return;
        var n = chunk!.numPointsPerAxis;
        for (var x = 0; x < n; x++)
            for (var y = 0; y < n; y++)
                for (var z = 0; z < n; z++)
                    if (x == 0 || y == 0 || z == 0 || x == n - 1 || y == n - 1 || z == n - 1) grid[x, y, z].On = true;
        chunk.RebuildMesh();
    }
}
