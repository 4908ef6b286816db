using System.Numerics;
using Corvane.Character;
using Delvrun;
using Delvrun.Content;
using Engine;

namespace Game.Tests.Movement;

/// <summary>The digger walking at a one-cell gap in a wall: it goes in when it meets the wall anywhere in front of the gap, at any mostly-straight angle.</summary>
public class GapGuideTests : IDisposable
{
    public void Dispose() => StaticState.Reset();

    /// <summary>Walks the way it is pointed, at full tilt, as a held stick would.</summary>
    private sealed class Walk : Behaviour, ISpeedModifier
    {
        public Vector3 Direction;
        public PlayerStatsSO? Stats;

        public Vector3 ChangeSpeed(Vector3 value) => value + Direction * Stats!.MovementSpeed * Time.FixedDeltaTime;

        public byte GetSpeedPriority() => 2;
    }

    // without the guide, 6 of these 35 approaches (those meeting the wall near the gap's edge at an angle) slide past
    private static (Harness, SceneObject) GapScene(float offset, float angle, bool guide = true, int gapAt = 0)
    {
        SceneObject? player = null;
        var h = new Harness(scene =>
        {
            var assets = Harness.DigAssets(scene.Runtime.Preferences);
            var walls = GameLayers.Walls(scene.Runtime);
            // a row of wall cells as the level builds them, one cell open
            for (var x = -5; x <= 5; x++)
            {
                if (x == gapAt) continue;
                var wall = scene.CreateObject("Wall");
                wall.Layer = walls;
                wall.Transform.Position = new Vector3(x, 0.35f, 0);
                wall.Transform.LocalScale = new Vector3(1, 0.7f, 1);
                var box = wall.AddComponent<BoxCollider>();
                box.Size = new Vector3(1, 4, 1);
                box.Center = new Vector3(0, 1.5f, 0);
            }
            // placed so that walking straight on it meets the wall's line (z = -0.8) at the offset from the gap's middle
            var a = angle * MathF.PI / 180;
            player = PlayerFactory.Create(scene, new Vector3(offset - 1.7f * MathF.Tan(a), 0, -2.5f), assets.PlayerStats, assets.Inventory);
            var walk = player.AddComponent<Walk>();
            walk.Direction = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            walk.Stats = assets.PlayerStats;
            player.GetComponent<GapGuide>()!.Enabled = guide;
        });
        return (h, player!);
    }

    public static TheoryData<float, float> Approaches()
    {
        var data = new TheoryData<float, float>();
        foreach (var angle in new[] { 0f, 10f, -10f, 20f, 30f })
            foreach (var offset in new[] { 0f, 0.15f, 0.3f, 0.4f, 0.45f, -0.3f, -0.45f })
                data.Add(offset, angle);
        return data;
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void The_digger_goes_through_a_one_cell_gap_from_in_front_of_it(float offset, float angle)
    {
        var (h, player) = GapScene(offset, angle);
        using var _ = h;
        h.StepSeconds(2f);
        var p = player.Transform.Position;
        Assert.True(p.Z > 1f, $"offset {offset}, angle {angle}: stopped at {p}");
    }

    [Fact]
    public void A_wall_with_no_gap_within_half_a_cell_stops_the_digger()
    {
        var (h, player) = GapScene(0f, 0f, gapAt: 99);
        using var _ = h;
        h.StepSeconds(1.5f);
        var p = player.Transform.Position;
        Assert.InRange(p.Z, -0.85f, -0.75f);
        Assert.Equal(0f, p.X, 3);
        Assert.False(player.GetComponent<GapGuide>()!.Steering);
    }
}
