using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public sealed class PairTableTests
{
    [Fact]
    public void A_fresh_world_starts_with_a_small_pair_table()
    {
        using var s = new PhysicsScene();
        // a Jitter2 that names its pair table otherwise leaves it at its own 16,384 slots: the step gets slower
        Assert.Equal(JitterPairTable.StartSlots, s.Physics.Jitter.DynamicTree.HashSetInfo.TotalSize);
    }

    [Fact]
    public void Bodies_past_the_small_table_still_meet_the_floor_and_each_other()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        var balls = new List<Rigidbody>();
        // 300 balls over the floor, each pair of neighbours on a column touching: more pairs than the small table holds
        for (var x = 0; x < 15; x++)
            for (var z = 0; z < 10; z++)
                for (var y = 0; y < 2; y++)
                {
                    var ball = s.Ball($"Ball {x} {z} {y}", new Vector3(x * 2 - 15, 0.6f + y * 1.05f, z * 2 - 10));
                    ball.UseGravity = true;
                    balls.Add(ball);
                }
        s.Run(100);
        var table = s.Physics.Jitter.DynamicTree.HashSetInfo;
        Assert.True(table.Count > JitterPairTable.StartSlots / 2, $"{table.Count} pairs");
        Assert.True(table.TotalSize >= 2 * table.Count);
        foreach (var b in balls)
        {
            Assert.InRange(b.Transform.Position.Y, 0.45f, 1.6f);
            Assert.InRange(b.Transform.Position.X, -16f, 14f);
        }
        // the upper ball of each column rests on the lower one
        Assert.All(balls.Where((_, i) => i % 2 == 1), b => Assert.InRange(b.Transform.Position.Y, 1.4f, 1.6f));
    }
}
