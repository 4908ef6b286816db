using System.Numerics;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Digging;

/// <summary>The whole road through a built level: stick input moves the body, the capsule digs, hard dirt stops it.</summary>
public sealed class WalkingDigTests
{
    // the player walks north from the near row: three soft cubes, then a row of level 3
    private const string Level = """
        level Walk
        tile Start
          at 0 0
          open
          dirt
            333
            000
            000
            000
            ...
          pieces
            .g.
            ...
            ...
            ...
            .@.
        """;

    /// <summary>
    /// Text rows run from north to south, so in the player's column the start is z 0, the soft
    /// cubes are z 1, 2 and 3, and the level 3 cube begins at z 4.
    /// </summary>
    [Fact]
    public void Walking_into_soft_dirt_digs_a_way_and_hard_dirt_stops_the_digger_with_the_balloon()
    {
        var store = new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store);
        // Filled by the build callback while the Harness is constructed, so it can be read only
        // after h exists.
        LevelBuildContext built = null!;
        using var h = new Harness(scene => built = LevelBuilder.Build(scene, LevelFileParser.Parse(Level, "walk.level"), assets, LevelBuildHooks.CreateDefault()), store);
        var digs = 0;
        Digger.OnDigAnyDirt += () => digs++;
        var player = built.Player!;
        var visuals = player.GetComponent<DiggerVisuals>()!;
        var balloons = 0;
        h.Step();

        h.Input.SetLeftStick(new Vector2(0, 1));
        for (var i = 0; i < 240; i++)
        {
            h.Step();
            // Counts frames with the balloon visible, not separate balloons.
            if (visuals.IsBalloonShown) balloons++;
        }

        var hard = built.Tiles[0].Voxels.Where(v => v.VoxelLevel == 3).ToList();
        Assert.All(hard, v => Assert.False(v.SceneObject.IsDestroyed));
        Assert.True(digs >= 3, $"dug {digs}");
        var z = player.Transform.Position.Z;
        // Past the last soft cube's near face at 3, yet at least 0.25 short of the hard row at 4.
        Assert.InRange(z, 3.0f, 4.0f - 0.25f);
        Assert.True(balloons > 0);
        Assert.Equal(0f, player.Transform.Position.Y);
        // The stick is still held, so the speed stays above zero although the body is blocked.
        Assert.True(player.GetComponent<VisualMover>()!.PlayerAnimator!.GetFloat(VisualMover.Speed) > 0);
    }

    [Fact]
    public void Every_voxel_of_the_shipped_levels_has_its_own_saved_key()
    {
        foreach (var file in LevelScenes.Files(Path.Combine(AppContext.BaseDirectory, "content", "levels")))
        {
            var store = new MemoryPreferenceStore();
            var assets = Harness.DigAssets(store);
            LevelBuildContext built = null!;
            using var h = new Harness(scene => built = LevelBuilder.Build(scene, LevelFileParser.ParseFile(file), assets, LevelBuildHooks.CreateDefault()), store);
            var voxels = built.Tiles.SelectMany(t => t.Voxels).ToList();
            // the key the builder worked out is the one the cube's object gives, by the key's own definition
            Assert.All(voxels, v => Assert.Equal(SceneObjectExtensions.Slow(v.SceneObject), v.SavedKey));
            Assert.All(voxels, v => Assert.True(v.HasBeenDestroyed == null || v.HasBeenDestroyed.Key == v.SavedKey));
            var keys = voxels.Select(v => v.SavedKey).ToList();
            Assert.Equal(keys.Count, keys.Distinct().Count());
        }
    }

    // an open tile with nothing in the way, a locked tile beyond its pad
    private const string Fenced = """
        level Fenced
        tile Start
          at 0 0
          open
          neighbours North
          dirt
            ...
            ...
          pieces
            ...
            .@.
        tile North
          at 0 3
          price 50
          dirt
            000
        """;

    /// <summary>
    /// The stick points south, west, east and north in turn.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void The_player_can_neither_leave_the_level_nor_walk_into_a_locked_tile(float x, float z)
    {
        var store = new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store);
        LevelBuildContext built = null!;
        using var h = new Harness(scene => built = LevelBuilder.Build(scene, LevelFileParser.Parse(Fenced, "fenced.level"), assets, LevelBuildHooks.CreateDefault()), store);
        h.Step();
        h.Input.SetLeftStick(new Vector2(x, z));
        h.StepSeconds(3f);

        var p = built.Player!.Transform.Position;
        // the open tile spans 0..3 in x and 0..2 in z; its neighbour's pad cell is (1, 2)
        Assert.InRange(p.X, 0f, 3f);
        // The upper bound is 3, not 2, because the pad cell may be entered; the locked tile starts
        // at z 3.
        Assert.InRange(p.Z, 0f, 3f);
    }
}
