/*
 * Checks a constraint that places its object at the weighted average of its sources plus an
 * offset. Sources are added singly with AddSource or set through SetConstraint, and have an effect
 * only while the constraint is active. A test steps the Harness and reads the resulting position,
 * since the constraint moves its object as part of a frame.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Utils;

public class PositionConstraintTests
{
    public sealed class Mover : Behaviour
    {
        /// <summary>
        /// Moves one unit per frame whatever the frame length, so positions can be counted in
        /// steps.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(1, 0, 0);
    }

    [Fact]
    public void A_set_constraint_follows_its_source_in_the_same_frame_with_the_offset()
    {
        using var h = new Harness();
        var source = h.Add<Mover>("Source");
        var constraint = h.Add<PositionConstraint>("Follower");
        constraint.SetConstraint(source.Transform, new Vector3(0, 2, 0));
        h.Step(3);
        // The source is at x = 3 after three updates. Lagging a frame behind, the follower would
        // be at 2, so it must be placed after Update has run.
        Assert.Equal(new Vector3(3, 2, 0), constraint.Transform.Position);
        Assert.Equal(1, constraint.SourceCount);
        Assert.Equal(1f, constraint.GetSource(0).Weight);
    }

    [Fact]
    public void Setting_again_replaces_the_first_source_and_clearing_removes_every_source()
    {
        using var h = new Harness();
        var a = h.Object("A", new Vector3(1, 0, 0)).Transform;
        var b = h.Object("B", new Vector3(5, 0, 0)).Transform;
        var constraint = h.Add<PositionConstraint>();
        constraint.AddSource(new ConstraintSource(a, 1));
        constraint.AddSource(new ConstraintSource(b, 3));
        // AddSource leaves the constraint inactive, so it is switched on here; SetConstraint, as
        // used in the first test, needs no such line.
        constraint.ConstraintActive = true;
        h.Step();
        Assert.Equal(new Vector3(4, 0, 0), constraint.Transform.Position); // (1·1 + 5·3) / 4

        // Just entry 0 is replaced; the second source stays, hence the count of 2.
        constraint.SetConstraint(b, Vector3.Zero);
        Assert.Same(b, constraint.GetSource(0).SourceTransform);
        Assert.Equal(2, constraint.SourceCount);
        constraint.ClearConstraint();
        Assert.Equal(0, constraint.SourceCount);
        // With no sources left, a position set by hand must survive the frame.
        constraint.Transform.Position = new Vector3(9, 9, 9);
        h.Step();
        Assert.Equal(new Vector3(9, 9, 9), constraint.Transform.Position);
    }

    [Fact]
    public void An_inactive_constraint_leaves_its_object_alone()
    {
        using var h = new Harness();
        var a = h.Object("A", new Vector3(1, 0, 0)).Transform;
        var constraint = h.Add<PositionConstraint>();
        constraint.AddSource(new ConstraintSource(a, 1));
        h.Step();
        Assert.Equal(Vector3.Zero, constraint.Transform.Position);
    }
}
