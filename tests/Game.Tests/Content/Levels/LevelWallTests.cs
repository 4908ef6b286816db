using System.Numerics;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Content.Levels;

/// <summary>The walls round a level's tiles are solid on every wall cell and nowhere else, with a collider per block of walls.</summary>
public sealed class LevelWallTests
{
    [Fact]
    public void Wall_cells_are_solid_exactly_where_they_are_with_one_collider_for_each_block()
    {
        // an L of two open tiles and an empty corner, so the walls make rows, columns and a filled block
        var file = LevelFileParser.Parse("""
            level Walls
            tile A
              at 0 0
              open
              neighbours B
              dirt
                ....
                ....
                ....
              pieces
                @...
                ....
                ....
            tile B
              at 0 4
              open
              dirt
                ..
                ..
            """, "walls.level");
        var store = new MemoryPreferenceStore();
        using var h = new Harness(scene => LevelBuilder.Build(scene, file, Harness.DigAssets(store), LevelBuildHooks.CreateDefault()), store);
        h.Step();
        var cs = file.CellSize;
        var walls = h.Scene.AllObjects().Where(o => o.Name == "Wall").ToList();
        var wallCells = walls.Select(w => ((int)MathF.Floor(w.Transform.Position.X / cs), (int)MathF.Floor(w.Transform.Position.Z / cs))).ToHashSet();
        var mask = 1 << GameLayers.WallsLayer;
        for (var z = -2; z <= 8; z++)
            for (var x = -2; x <= 6; x++)
            {
                var centre = new Vector3((x + 0.5f) * cs, 0.5f * cs, (z + 0.5f) * cs);
                var solid = h.Runtime.Physics.OverlapSphere(centre, 0.2f * cs, mask, QueryTriggerInteraction.Ignore).Length > 0;
                Assert.True(wallCells.Contains((x, z)) == solid, $"cell {x},{z}: wall {wallCells.Contains((x, z))}, solid {solid}");
            }
        var colliders = walls.Count(w => w.GetComponent<BoxCollider>() != null);
        Assert.InRange(colliders, 1, walls.Count / 3);
    }
}
