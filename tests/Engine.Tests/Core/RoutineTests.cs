/*
 * Drives routines through a test scene one frame at a time and checks when each one resumes, ends
 * or is stopped. A test starts iterator bodies on a host behaviour, advances frames with Step,
 * then compares a log or the routine's handle with what those frames should have produced.
 * Starting a routine already runs its body up to the first wait that holds, so entries can appear
 * before any Step. StartRoutine gives a handle to inspect or stop, while routines begun with
 * RunRoutine are followed here through their logs and counters.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Logs once when started and once after each wait ends, so the log's count is one more than
    /// the number of waits finished.
    /// </summary>
    private static IEnumerator Record(List<string> log, params object?[] waits)
    {
        log.Add("start");
        foreach (var w in waits)
        {
            yield return w;
            log.Add("after " + (w?.GetType().Name ?? "null"));
        }
    }

    [Fact]
    public void Yield_null_resumes_next_frame_and_a_nested_routine_that_ends_at_once_does_not_wait()
    {
        using var t = new TestScene();
        var host = t.Object().AddComponent<ActionBehaviour>();
        var log = new List<string>();
        IEnumerator Nested() { log.Add("nested"); yield break; }
        IEnumerator Body() { yield return Nested(); log.Add("parent"); yield return null; log.Add("next"); }
        host.StartRoutine(Body());
        // No frame has passed yet: the nested body ended without yielding, so its parent went on
        // within StartRoutine and stopped only at its own null.
        Assert.Equal(["nested", "parent"], log);
        t.Step();
        Assert.Equal(["nested", "parent", "next"], log);
    }

    [Fact]
    public void Routines_nested_three_deep_resume_outward_and_stop_from_the_outermost()
    {
        using var t = new TestScene();
        var host = t.Object().AddComponent<ActionBehaviour>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Middle() { yield return Inner(); log.Add("middle done"); yield return null; log.Add("middle again"); }
        IEnumerator Outer() { yield return Middle(); log.Add("outer done"); }
        host.StartRoutine(Outer());
        Assert.Equal(["inner"], log);
        t.Step();
        // One frame carries the end of Inner outward: Middle continues in that same frame and
        // halts at its own null, which is why "middle again" needs another step.
        Assert.Equal(["inner", "inner done", "middle done"], log);
        t.Step();
        Assert.Equal(["inner", "inner done", "middle done", "middle again", "outer done"], log);

        log.Clear();
        var stopped = host.StartRoutine(Outer());
        var other = host.StartRoutine(Record(log, null, null));
        host.StopAllRoutines();
        t.Step(3);
        // Both bodies ran to their first wait when started; three more frames add nothing, so
        // stopping the outermost routine also kept Inner from resuming.
        Assert.Equal(["inner", "start"], log);
        Assert.True(stopped.WasStopped);
        Assert.True(other.WasStopped);
    }

    [Fact]
    public void A_kept_wait_is_handed_back_at_each_length_and_waits_each_time_it_is_yielded()
    {
        WaitForSeconds? kept = null;
        var first = WaitForSeconds.Reuse(ref kept, 0.1f);
        Assert.Same(first, WaitForSeconds.Reuse(ref kept, 0.1f));
        // Asking for another length returns the same object with its Seconds changed, so whoever
        // shares the kept wait sees the new length.
        Assert.Same(first, WaitForSeconds.Reuse(ref kept, 0.2f));
        Assert.Equal(0.2f, kept!.Seconds);

        using var t = new TestScene();
        var host = t.Object().AddComponent<ActionBehaviour>();
        var log = new List<string>();
        var wait = new WaitForSeconds(0.1f);
        // The same wait object is yielded twice, and the second wait must count afresh: each takes
        // six steps of 0.02 s, twelve in all.
        var r = host.StartRoutine(Record(log, wait, wait));
        t.Step(5, 0.02f);
        Assert.Single(log);
        t.Step(1, 0.02f);
        Assert.Equal(2, log.Count);
        t.Step(6, 0.02f);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Untracked_routines_run_and_stop_like_others_while_ended_ones_make_room_for_new_ones()
    {
        using var t = new TestScene();
        var host = t.Object().AddComponent<ActionBehaviour>();
        var log = new List<string>();
        IEnumerator Steps(string name, int n)
        {
            for (var i = 0; i < n; i++)
            {
                log.Add($"{name}{i}");
                yield return null;
            }
        }
        IEnumerator Starter()
        {
            yield return null;
            // started from inside a resume in which another untracked routine ends
            host.RunRoutine(Steps("c", 3));
        }
        host.RunRoutine(Steps("a", 2));
        host.StartRoutine(Starter());
        t.Step(5);
        // c0 comes in the first frame, straight after a1, because RunRoutine runs the new body at
        // once, even from inside another routine's resume.
        Assert.Equal(["a0", "a1", "c0", "c1", "c2"], log);

        log.Clear();
        for (var i = 0; i < 4; i++) host.RunRoutine(Steps($"r{i}-", 50));
        t.Step(2);
        host.StopAllRoutines();
        t.Step(3);
        // Four routines each log once when started and once in each of two frames, 4 × 3 = 12; the
        // three frames after the stop add none.
        Assert.Equal(12, log.Count);
        Assert.Equal(0, t.Runtime.Routines.Count);
    }

    private sealed class StopCounting : System.Collections.IEnumerator, IRoutineStopAware
    {
        public int Steps, Stops, Length = 3;
        public object? Current => null;
        /// <summary>
        /// With Length 3 the first two calls return true and the third returns false, so a body
        /// that ends by itself leaves Steps at 3.
        /// </summary>
        public bool MoveNext() => ++Steps < Length;
        public void RoutineStopped() => Stops++;
        public void Reset() { }
    }

    [Fact]
    public void A_stop_aware_body_hears_of_each_stop_once_and_of_no_end()
    {
        using var t = new TestScene();
        var host = t.Object().AddComponent<ActionBehaviour>();
        var body = new StopCounting();
        host.RunRoutine(body);
        t.Step(5);
        // Steps staying at 3 after five frames also shows that an ended body is not advanced
        // again.
        Assert.Equal((3, 0), (body.Steps, body.Stops)); // ended by itself

        body.Steps = 0;
        // The same body is used again, so its count restarts and the length is raised far enough
        // that only a stop can end it.
        body.Length = 100;
        var held = host.StartRoutine(body);
        t.Step();
        held.Stop();
        held.Stop();
        // The second Stop on a routine already stopped must not reach the body again.
        Assert.Equal(1, body.Stops);

        host.RunRoutine(body);
        host.StopAllRoutines();
        host.RunRoutine(body);
        host.SceneObject.SetActive(false);
        t.Step();
        // One stop came from the handle, one from StopAllRoutines and one from deactivating the
        // host's object, 1 + 1 + 1 = 3.
        Assert.Equal(3, body.Stops);
    }

    [Fact]
    public void Game_time_waits_never_end_at_time_scale_zero_while_real_time_waits_do()
    {
        using var t = new TestScene();
        var host = t.Object().AddComponent<ActionBehaviour>();
        var game = host.StartRoutine(Record([], new WaitForSeconds(0.5f)));
        var real = host.StartRoutine(Record([], new WaitForSecondsRealtime(0.5f)));
        // The scale is set after both routines began, so it must hold back a game-time wait that
        // is already under way.
        t.Runtime.Time.TimeScale = 0;
        t.Step(60);
        Assert.False(game.IsDone);
        Assert.True(real.IsDone);
    }

    [Fact]
    public void Waits_end_at_their_time_and_wait_until_checks_each_frame()
    {
        using var t = new TestScene();
        var host = t.Object().AddComponent<ActionBehaviour>();
        var flag = false;
        var log = new List<string>();
        var r = host.StartRoutine(Record(log, new WaitForSeconds(0.1f), new WaitUntil(() => flag)));
        t.Step(5, 0.02f);
        Assert.Single(log);
        t.Step(1, 0.02f);
        Assert.Equal(2, log.Count);
        // The condition is still false for these three frames; setting the flag between frames
        // lets the very next step end the routine.
        t.Step(3);
        Assert.False(r.IsDone);
        flag = true;
        t.Step();
        Assert.True(r.IsDone);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_in_the_same_frame()
    {
        using var t = new TestScene();
        var host = t.Object().AddComponent<ActionBehaviour>();
        var log = new List<string>();
        host.OnLate = () => log.Add("late");
        IEnumerator Body() { yield return new WaitForEndOfFrame(); log.Add("end"); }
        // Starting the body from Update puts the wait ahead of that frame's LateUpdate; the frame
        // check keeps later updates from starting it again.
        host.OnUpdate = () => { if (t.Runtime.Time.FrameCount == 1) host.StartRoutine(Body()); };
        t.Step();
        Assert.Equal(["late", "end"], log);
    }

    [Fact]
    public void Routines_stop_when_the_host_is_deactivated_or_destroyed_and_on_request()
    {
        using var t = new TestScene();
        var a = t.Object("A").AddComponent<ActionBehaviour>();
        var b = t.Object("B").AddComponent<ActionBehaviour>();
        var c = t.Object("C").AddComponent<ActionBehaviour>();
        IEnumerator Forever() { while (true) yield return null; }
        var ra = a.StartRoutine(Forever());
        var rb = b.StartRoutine(Forever());
        var rc1 = c.StartRoutine(Forever());
        var rc2 = c.StartRoutine(Forever());
        a.SceneObject.SetActive(false);
        b.SceneObject.Destroy();
        c.StopRoutine(rc1);
        t.Step();
        // Deactivating, destroying and stopping by handle each end their own routine, while the
        // second routine on C outlives the stop of the first.
        Assert.True(ra.IsDone && rb.IsDone && rc1.IsDone);
        Assert.False(rc2.IsDone);
        c.StopAllRoutines();
        // No step comes between the stop and this check, so StopAllRoutines must mark the handle
        // done at once.
        Assert.True(rc2.IsDone);
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_when_it_ends()
    {
        using var t = new TestScene();
        var host = t.Object().AddComponent<ActionBehaviour>();
        // Two null waits make this last two frames; it logs to a list of its own, so the checked
        // log holds the outer routine's entry alone.
        var inner = host.StartRoutine(Record([], null, null));
        var log = new List<string>();
        IEnumerator Outer() { yield return inner; log.Add("done"); }
        host.StartRoutine(Outer());
        t.Step();
        Assert.Empty(log);
        t.Step();
        // The waiting routine resumes in the same frame in which the inner one ends, not one frame
        // later.
        Assert.Equal(["done"], log);
    }
}
