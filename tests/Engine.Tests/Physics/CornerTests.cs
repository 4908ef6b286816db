using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// A capsule body locked in height and rotation (the digger's settings) pushed into the inside corner of two
/// walls of unit boxes, from many angles and speeds, with and without a wall top at capsule height. Before the
/// position locks were held by the step itself, about one push in eighty ended with a NaN position.
/// </summary>
public sealed class CornerTests
{
    private static (PhysicsScene, Rigidbody, VelocityDriver) Corner(float wallHeight, Vector3 start)
    {
        var s = new PhysicsScene();
        for (var i = -3; i <= 1; i++)
        {
            s.Box($"North {i}", new Vector3(i, wallHeight / 2, 1), new Vector3(1, wallHeight, 1));
            if (i < 1) s.Box($"East {i}", new Vector3(1, wallHeight / 2, i), new Vector3(1, wallHeight, 1));
        }
        var so = s.Object("Digger");
        so.Transform.Position = start;
        var rb = so.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        var solid = so.AddComponent<CapsuleCollider>();
        solid.Radius = 0.3f;
        solid.Height = 1.1f;
        solid.Center = new Vector3(0, 0.55f, 0);
        var dig = so.AddComponent<CapsuleCollider>();
        dig.IsTrigger = true;
        dig.Height = 1.1f;
        dig.Center = new Vector3(0, 0.55f, 0);
        return (s, rb, so.AddComponent<VelocityDriver>());
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(4f, 2)]
    [InlineData(1f, 3)]
    [InlineData(4f, 4)]
    public void A_locked_capsule_pushed_into_a_corner_stays_finite_level_and_outside_the_walls(float wallHeight, int seed)
    {
        var rng = new Random(seed);
        for (var trial = 0; trial < 60; trial++)
        {
            var start = new Vector3(-0.5f + rng.NextSingle() * 0.4f, 0, -0.5f + rng.NextSingle() * 0.4f);
            var (s, rb, driver) = Corner(wallHeight, start);
            using var _ = s;
            for (var step = 0; step < 200; step++)
            {
                if (step % 20 == 0)
                {
                    // anything from along one wall to along the other, slow creeping to a run
                    var a = rng.NextSingle() * MathF.PI / 2;
                    driver.Velocity = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (0.2f + rng.NextSingle() * 6);
                }
                s.Run();
                var p = rb.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), $"trial {trial} step {step}: {p}");
                Assert.Equal(0f, p.Y);
                Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
                // the walls' faces are at 0.5; the capsule's radius is 0.3, and a fast push sinks in a few hundredths
                Assert.True(p.X < 0.32f && p.Z < 0.32f, $"trial {trial} step {step}: into the wall at {p}");
            }
        }
    }
}
