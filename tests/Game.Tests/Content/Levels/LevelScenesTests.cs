/*
 * Registers the shipped level files as scenes in a running harness, loads one and checks that it
 * was built with the shipped player stats and dirt materials.
 */
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Content.Levels;

public sealed class LevelScenesTests
{
    [Fact]
    public void Each_shipped_level_file_is_a_scene_built_with_the_shipped_data()
    {
        using var h = new Game.Tests.Harness();
        h.Runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        // A scene that throws takes the name first, so loading "Level 1" succeeds only if
        // RegisterAll replaces an entry that already exists.
        h.Runtime.Scenes.Register("Level 1", 3, _ => throw new InvalidOperationException("the stand-in should have been replaced"));

        LevelScenes.RegisterAll(h.Runtime);
        h.LoadNow("Level 1");
        h.Step();

        Assert.True(h.Runtime.Scenes.HasScene("Level 2"));
        Assert.True(h.Runtime.Scenes.HasScene("Level 3"));
        Assert.DoesNotContain(h.Messages, m => m.Level >= LogLevel.Error);
        var level = h.Runtime.Scenes.FindObjectOfType<BuiltLevel>()!;
        Assert.Equal(3, level.TilesTotal);
        var player = level.Context!.Player!;
        var stats = level.Context.Assets.PlayerStats;
        Assert.True(stats.DigRadius > 0 && stats.MovementSpeed > 0);
        // Single also fails the test if the player has no trigger capsule or more than one.
        var dig = player.GetComponents<CapsuleCollider>().Single(c => c.IsTrigger);
        Assert.Equal(stats.DigRadius, dig.Radius);
        var dirt = level.Context.Assets.DirtMaterials;
        Assert.True(dirt.DirtLevels.Count >= 5);
        // Equal counts mean that no two dirt levels share a first-material colour.
        Assert.Equal(dirt.DirtLevels.Count, dirt.DirtLevels.Select(l => l.materials[0].Color).Distinct().Count());
    }
}
