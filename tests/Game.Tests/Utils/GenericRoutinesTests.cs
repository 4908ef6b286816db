/*
 * Checks routines that wait, move, rotate or interpolate over time, and the starter methods that
 * launch them on a host behaviour. A test builds a Harness with frames of 0.1 s, adds a Host,
 * starts a routine and steps frames, then looks at the object's position, the callback or IsDone.
 * Some calls return a routine that must be handed to StartRoutine; others take the host as an
 * argument and start it themselves. A routine runs up to its first wait inside the starting call,
 * so work that takes no time is finished before a Step.
 */
using System.Numerics;
using Corvane.ZuntUtils;
using Engine;

namespace Game.Tests.Utils;

public class GenericRoutinesTests
{
    public sealed class Host : Behaviour { }

    // Frames of 0.1 s keep the arithmetic of the expected values plain.
    private static Harness Tenths() => new(frameLength: 0.1f);

    /// <summary>
    /// A wait ends in the first frame whose time reaches it: 0.25 s is over at 0.3 s, frame 3, and
    /// 0.5 s at frame 5. Zero and negative times end in frame 0, during StartRoutine.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.25f, 3)]
    [InlineData(0.5f, 5)]
    public void DoAfterTime_invokes_the_effect_in_the_first_frame_the_wait_is_over(float time, int expectedFrame)
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        // Starts as null so that a callback that did not run differs from one that ran in frame 0.
        int? invokedAt = null;
        host.StartRoutine(GenericRoutines.DoAfterTimeRoutine(time, () => invokedAt = h.Time.FrameCount));
        h.Step(6);
        Assert.Equal(expectedFrame, invokedAt);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void With_time_stopped_only_real_time_waits_end(bool realTime, bool expectedInvoked)
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        // Game time now stands still while real time goes on. The 20 frames below are 2 s, well
        // past the 0.5 s wait, so a missing callback is not a matter of too few frames.
        h.Time.TimeScale = 0;
        var invoked = false;
        var routine = realTime
            ? GenericRoutines.DoAfterRealTime(0.5f, () => invoked = true)
            : GenericRoutines.DoAfterTime(0.5f, () => invoked = true);
        host.StartRoutine(routine);
        h.Step(20);
        Assert.Equal(expectedInvoked, invoked);
    }

    [Fact]
    public void Waits_of_no_time_end_without_a_frame()
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        Assert.True(host.StartRoutine(GenericRoutines.WaitForSeconds(0)).IsDone);
        Assert.True(host.StartRoutine(GenericRoutines.WaitForSecondsRealtime(0)).IsDone);
        // After one frame 0.1 s have passed, short of 0.15; after two, 0.2 s are enough.
        var wait = host.StartRoutine(GenericRoutines.WaitForSeconds(0.15f));
        h.Step();
        Assert.False(wait.IsDone);
        h.Step();
        Assert.True(wait.IsDone);
    }

    [Fact]
    public void Interpolating_through_one_point_moves_in_a_straight_line()
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        var obj = h.Object("Mover", new Vector3(0, 0, 0)).Transform;
        // A counter instead of a flag, so that the extra steps at the end also show the callback
        // does not run twice.
        var arrived = 0;
        host.StartRoutine(GenericRoutines.InterpolateRoutine(obj, 1f, () => arrived++, new Vector3(10, 0, 0)));
        // Stays short of the 1 s duration, where the object is still on its way. It covers 10
        // units in 1 s from the origin, so x is ten times the game time.
        for (var frame = 1; frame <= 9; frame++)
        {
            h.Step();
            Assert.Equal(new Vector3(h.Time.GameTime * 10, 0, 0), obj.Position);
        }
        h.Step(3);
        Assert.Equal(new Vector3(10, 0, 0), obj.Position);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void Interpolating_through_two_points_follows_a_quadratic_curve_ending_on_the_second()
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        var obj = h.Object("Mover", new Vector3(0, 0, 0)).Transform;
        var arrived = false;
        var bend = new Vector3(0, 10, 0);
        var end = new Vector3(10, 0, 0);
        // The first point bends the curve and is not passed through. Halfway, at u = 0.5, the
        // position is 0.5 * bend + 0.25 * end = (2.5, 5, 0).
        host.StartRoutine(GenericRoutines.InterpolateRoutine(obj, 1f, () => arrived = true, bend, end));
        h.Step(5);
        var u = h.Time.GameTime;
        var expected = (1 - u) * (1 - u) * Vector3.Zero + 2 * u * (1 - u) * bend + u * u * end;
        // Compares by distance because the same curve worked out in another order of operations
        // can differ in the last float digits.
        Assert.True(Vector3.Distance(expected, obj.Position) < 1e-4f, $"{obj.Position} is off the curve at {expected}");
        Assert.False(arrived);
        // 11 frames in all reach 1.1 s, past the duration, so the object has to sit exactly on the
        // end point.
        h.Step(6);
        Assert.Equal(end, obj.Position);
        Assert.True(arrived);
    }

    /// <summary>
    /// Either a zero time or an empty point list ends the routine at once, with the object unmoved
    /// and the callback not run. MoveTo differs: with zero time it places the object and does call
    /// back.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 0)]
    public void Interpolating_without_time_or_points_does_nothing(float time, int points)
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        var obj = h.Object("Mover", new Vector3(1, 2, 3)).Transform;
        var arrived = false;
        var routine = host.StartRoutine(GenericRoutines.InterpolateRoutine(obj, time, () => arrived = true,
            Enumerable.Repeat(new Vector3(9, 9, 9), points).ToArray()));
        Assert.True(routine.IsDone);
        Assert.Equal(new Vector3(1, 2, 3), obj.Position);
        Assert.False(arrived);
    }

    [Fact]
    public void MoveTo_with_no_time_places_the_object_at_target_plus_offset_at_once()
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        var obj = h.Object("Mover").Transform;
        var target = h.Object("Target", new Vector3(5, 0, 0)).Transform;
        var arrived = false;
        // No Step follows: the placement at (5, 0, 0) + (0, 1, 0) and the callback both happen
        // inside StartRoutine.
        host.StartRoutine(GenericRoutines.MoveToRoutine(obj, 0f, target, new Vector3(0, 1, 0), () => arrived = true));
        Assert.Equal(new Vector3(5, 1, 0), obj.Position);
        Assert.True(arrived);
    }

    [Fact]
    public void MoveTo_follows_a_moving_target_and_ends_on_it()
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        var obj = h.Object("Mover").Transform;
        var target = h.Object("Target", new Vector3(10, 0, 0)).Transform;
        var arrived = 0;
        GenericRoutines.MoveTo(obj, 1f, target, () => arrived++, host);
        h.Step(5);
        // The move blends from its fixed start to the target's present position. At 0.6 s that is
        // 0.6 * 20 = 12; with the old target it would be 6.
        target.Position = new Vector3(20, 0, 0);
        h.Step();
        // halfway through the start and the target as it is now
        Assert.Equal(20 * h.Time.GameTime, obj.Position.X, 4);
        h.Step(6);
        Assert.Equal(new Vector3(20, 0, 0), obj.Position);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void MoveAndRotateTo_turns_toward_the_target_rotation()
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        var obj = h.Object("Mover").Transform;
        var target = h.Object("Target", new Vector3(0, 0, 10)).Transform;
        target.EulerAngles = new Vector3(0, 90, 0);
        // Null is accepted where no callback is wanted.
        GenericRoutines.MoveAndRotateTo(obj, 1f, target, null, host);
        h.Step(5);
        // Half of the 90 degree turn, compared to whole degrees; the finished rotation below is
        // held to two decimals.
        Assert.Equal(45, obj.EulerAngles.Y, 0);
        h.Step(6);
        Assert.Equal(new Vector3(0, 0, 10), obj.Position);
        Assert.Equal(90, obj.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_move_whose_object_is_destroyed_ends_without_the_callback()
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        var obj = h.Object("Mover").Transform;
        var target = h.Object("Target", new Vector3(10, 0, 0)).Transform;
        var arrived = false;
        var routine = host.StartRoutine(GenericRoutines.MoveTo(obj, 0.5f, target, Vector3.Zero, () => arrived = true));
        h.Step(2);
        // Destroyed at 0.2 s of a 0.5 s move. The six steps after it run to 0.8 s, so an
        // undisturbed move would have arrived and called back.
        obj.SceneObject.Destroy();
        h.Step(6);
        Assert.True(routine.IsDone);
        Assert.False(arrived);
    }

    [Fact]
    public void Starters_on_an_absent_or_destroyed_host_do_nothing()
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        var obj = h.Object("Mover").Transform;
        var target = h.Object("Target", new Vector3(10, 0, 0)).Transform;
        host.SceneObject.Destroy();
        // Destruction takes effect at the end of a frame, so the host counts as destroyed only
        // after this step.
        h.Step();
        var calls = 0;
        // The first entry is a reference that is not null but points to a destroyed behaviour; the
        // starters must treat both alike.
        foreach (var absent in new Host?[] { host, null })
        {
            // With a live host a zero time would call back at once, so a count of 0 comes from the
            // host check. Interpolate gets 0.1 s instead, because it does nothing at zero time
            // anyway.
            GenericRoutines.DoAfterTime(0, () => calls++, absent);
            GenericRoutines.DoAfterRealTime(0, () => calls++, absent);
            GenericRoutines.MoveTo(obj, 0, target, () => calls++, absent);
            GenericRoutines.MoveAndRotateTo(obj, 0, target, () => calls++, absent);
            GenericRoutines.Interpolate(obj, 0.1f, () => calls++, absent, new Vector3(1, 0, 0));
        }
        h.Step(3);
        Assert.Equal(0, calls);
        Assert.Equal(Vector3.Zero, obj.Position);
    }

    [Fact]
    public void Interpolating_through_transforms_uses_where_they_were_at_the_call()
    {
        using var h = Tenths();
        var host = h.Add<Host>();
        var obj = h.Object("Mover").Transform;
        var point = h.Object("Point", new Vector3(3, 0, 0)).Transform;
        // The point's position is read during this call, so the change on the next line has no
        // effect and the object ends at x = 3. MoveTo, by contrast, keeps following its target.
        GenericRoutines.Interpolate(obj, 0.2f, null, host, point);
        point.Position = new Vector3(-50, 0, 0);
        h.Step(4);
        Assert.Equal(new Vector3(3, 0, 0), obj.Position);
    }
}
