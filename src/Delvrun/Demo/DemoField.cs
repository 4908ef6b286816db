using Engine;

namespace Delvrun.App.Demo;

/// <summary>The demo's wall cubes by cell, so the digger can clear the ones it walks into.</summary>
public sealed class DemoField : Behaviour
{
    public SceneObject?[,] Walls { get; private set; } = new SceneObject?[0, 0];
    public SceneObject?[,] Tops { get; private set; } = new SceneObject?[0, 0];

    public void Setup(int width, int depth)
    {
        Walls = new SceneObject?[width, depth];
        Tops = new SceneObject?[width, depth];
    }

    /// <summary>Removes the wall at a world position; true when there was one.</summary>
    public bool Dig(float worldX, float worldZ)
    {
        var x = (int)MathF.Floor(worldX + Walls.GetLength(0) / 2f);
        var z = (int)MathF.Floor(worldZ + 7f);
        if (x < 0 || z < 0 || x >= Walls.GetLength(0) || z >= Walls.GetLength(1)) return false;
        var dug = false;
        foreach (var grid in new[] { Tops, Walls })
        {
            if (grid[x, z] is { } cube)
            {
                cube.Destroy();
                grid[x, z] = null;
                dug = true;
            }
        }
        return dug;
    }
}
