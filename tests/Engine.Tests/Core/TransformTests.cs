/*
 * Checks the conventions of transforms: the direction in which Euler angles turn, how a child's
 * placement follows its parent, what changes on reparenting, and which axes LookAt sets. Expected
 * values are worked out by hand and compared through Near, since rotations leave small rounding
 * errors.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the error of all three axes together must stay under 0.0001.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_like_a_left_handed_y_up_engine(float x, float y, float z, float fx, float fy, float fz)
    {
        using var t = new TestScene();
        var tr = t.Object().Transform;
        tr.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), tr.Forward);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        var e = new Vector3(30, 120, 45);
        Near(e, MathUtil.ToEuler(MathUtil.FromEuler(e)));
    }

    [Fact]
    public void Child_world_position_follows_parent_rotation_scale_and_position()
    {
        using var t = new TestScene();
        var parent = t.Object("P").Transform;
        var child = new SceneObject("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        // A yaw of 90 degrees turns local +Z to world +X, so (0, 0, 1) scaled by 2 becomes (2, 0,
        // 0), and the parent's position brings it to 12.
        Near(new Vector3(12, 0, 0), child.Position);
        child.Position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0); the yaw leaves Y alone and the scale
        // halves it to 2.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        // The offset is (0, 0, -10); undoing the yaw turns world -Z to local +X, and dividing by 2
        // gives 5.
        Near(new Vector3(5, 0, 0), parent.InverseTransformPoint(new Vector3(10, 0, -10)));
    }

    [Fact]
    public void Set_parent_keeps_the_world_placement_unless_told_not_to()
    {
        using var t = new TestScene();
        var parent = t.Object("P").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var a = t.Object("A").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.SetParent(parent);
        Near(new Vector3(1, 2, 3), a.Position);
        var b = t.Object("B").Transform;
        b.Position = new Vector3(1, 2, 3);
        // With false the local position (1, 2, 3) is kept instead, so the parent's X of 5 shifts
        // the world position to (6, 2, 3).
        b.SetParent(parent, false);
        Near(new Vector3(6, 2, 3), b.Position);
        Assert.Equal([a, b], parent.Children);
        Assert.DoesNotContain(a.SceneObject, t.Scene.RootObjects);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var t = new TestScene();
        var tr = t.Object().Transform;
        tr.Position = new Vector3(1, 1, 1);
        tr.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, tr.Forward);
        tr.LookAt(new Vector3(4, 1, 1));
        Near(Vector3.UnitX, tr.Forward);
        Near(Vector3.UnitY, tr.Up);
        Near(-Vector3.UnitZ, tr.Right);
    }
}
