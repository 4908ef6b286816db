using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// A disabled rigid body's Jitter2 body is kept for the next rigid body enabled. The kept body must leave nothing
/// behind (no solid where it was, no speed, no settings of its last owner) and the one who takes it must behave as
/// with a new body.
/// </summary>
public sealed class BodyReuseTests
{
    [Fact]
    public void A_body_taken_from_a_disabled_one_falls_rests_and_moves_like_a_new_one_and_leaves_no_solid_behind()
    {
        using var s = new PhysicsScene();
        s.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var first = s.Ball("First", new Vector3(0, 0.5f, 0));
        first.Drag = 5;
        first.Velocity = new Vector3(0, 0, 2);
        s.Run(5);
        first.SceneObject.SetActive(false);
        Assert.Equal(1, s.Physics.ParkedBodyCount);

        // a falling ball takes the kept body: gravity, no drag of the last owner, and it lands on the ground
        var faller = s.Ball("Faller", new Vector3(6, 3, -6));
        faller.UseGravity = true;
        Assert.Equal(0, s.Physics.ParkedBodyCount);
        s.Run(100);
        Assert.InRange(faller.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(6, faller.Transform.Position.X, 2);

        // nothing solid stays where the first ball was put away
        var runner = s.Ball("Runner", new Vector3(-3, 0.5f, first.Transform.Position.Z));
        runner.SceneObject.AddComponent<VelocityDriver>().Velocity = new Vector3(4, 0, 0);
        s.Run(100);
        Assert.True(runner.Transform.Position.X > 4.5f, $"the runner stopped at {runner.Transform.Position.X}");
    }

    [Fact]
    public void A_body_enabled_again_keeps_its_velocity_and_a_kinematic_one_taking_a_kept_body_stays_put()
    {
        using var s = new PhysicsScene();
        var mover = s.Ball("Mover", Vector3.Zero);
        mover.Velocity = new Vector3(1, 0, 0);
        s.Run(10);
        mover.SceneObject.SetActive(false);
        var pinned = s.Ball("Pinned", new Vector3(0, 5, 5));
        pinned.IsKinematic = true;
        pinned.UseGravity = true;
        s.Run(20);
        Assert.Equal(new Vector3(0, 5, 5), pinned.Transform.Position);
        pinned.SceneObject.SetActive(false);

        var before = mover.Transform.Position.X;
        mover.SceneObject.SetActive(true);
        s.Run(50);
        Assert.InRange(mover.Transform.Position.X - before, 0.95f, 1.05f);
    }
}
