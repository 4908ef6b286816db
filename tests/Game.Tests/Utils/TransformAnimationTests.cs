/*
 * Runs the Transform animation routines on a bare host component and checks where they start, pass
 * and finish. Kinds feeds the same two theories for each animation, Animation turns a kind into
 * its routine, and AssertAtTarget checks only the properties that kind changes.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Tests.Utils;

public class TransformAnimationTests
{
    public sealed class Host : Behaviour { }

    public static TheoryData<string> Kinds => ["move", "local", "scale", "rotate", "moveScale", "moveRotate"];

    private static readonly Vector3 TargetPosition = new(4, 0, 0);
    private static readonly Vector3 TargetScale = new(3, 3, 3);
    private static readonly Quaternion TargetRotation = MathUtil.FromEuler(new Vector3(0, 90, 0));

    /// <summary>
    /// The last arm takes any unmatched string, so a new kind needs its own arm here as well as
    /// entries in Kinds and AssertAtTarget.
    /// </summary>
    private static IEnumerator Animation(string kind, Transform t, float duration) => kind switch
    {
        "move" => t.SmoothMovement(TargetPosition, duration),
        "local" => t.SmoothLocalMovement(TargetPosition, duration),
        "scale" => t.SmoothLocalScale(TargetScale, duration),
        "rotate" => t.SmoothRotation(TargetRotation, duration),
        "moveScale" => t.SmoothMovementAndLocalScale(TargetPosition, TargetScale, duration),
        _ => t.SmoothMovementAndRotation(TargetPosition, TargetRotation, duration),
    };

    private static void AssertAtTarget(string kind, Transform t)
    {
        if (kind is "move" or "local" or "moveScale" or "moveRotate") Assert.Equal(TargetPosition, t.Position);
        if (kind is "scale" or "moveScale") Assert.Equal(TargetScale, t.LocalScale);
        // Rotations are compared by dot product, which is close to 1 for nearly equal unit
        // quaternions, so rounding does not fail the check.
        if (kind is "rotate" or "moveRotate") Assert.True(Quaternion.Dot(TargetRotation, t.Rotation) > 0.99999f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void With_no_duration_the_target_is_placed_at_once(string kind)
    {
        using var h = new Harness();
        var host = h.Add<Host>();
        var t = h.Object("T").Transform;
        // No step is run, so the routine has to finish inside StartRoutine itself.
        Assert.True(host.StartRoutine(Animation(kind, t, 0)).IsDone);
        AssertAtTarget(kind, t);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Animations_ease_in_and_out_and_end_exactly_on_the_target(string kind)
    {
        using var h = new Harness(frameLength: 0.1f);
        var host = h.Add<Host>();
        var t = h.Object("T").Transform;
        var routine = host.StartRoutine(Animation(kind, t, 1f));
        h.Step(2);
        // With a duration of one second, game time doubles as the progress fraction. At 0.2 the
        // eased value is 0.04 * 2.6 = 0.104, giving x 0.416 and scale 1.208.
        var u = h.Time.GameTime;
        var eased = u * u * (3 - 2 * u); // smoothstep is slower than linear near the start
        Assert.True(eased < u);
        if (kind is "move" or "local") Assert.Equal(TargetPosition.X * eased, t.Position.X, 4);
        if (kind == "scale") Assert.Equal(1 + 2 * eased, t.LocalScale.X, 4);
        // Twelve steps of 0.1 pass the one-second duration, leaving room for rounding in the
        // clock.
        h.Step(10);
        Assert.True(routine.IsDone);
        AssertAtTarget(kind, t);
    }

    [Fact]
    public void The_local_move_stops_when_its_transform_is_destroyed()
    {
        using var h = new Harness(frameLength: 0.1f);
        var host = h.Add<Host>();
        var t = h.Object("T").Transform;
        var routine = host.StartRoutine(t.SmoothLocalMovement(TargetPosition, 1f));
        h.Step(2);
        t.SceneObject.Destroy();
        h.Step();
        var where = t.LocalPosition;
        // Enough steps to have reached the target, so an unchanged position means the move really
        // stopped.
        h.Step(12);
        Assert.True(routine.IsDone);
        Assert.Equal(where, t.LocalPosition);
    }
}
