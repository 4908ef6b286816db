/*
 * Pins down when the engine calls a behaviour's hooks and when objects and scenes come and go.
 * Tests build a small scene, attach a Recorder or an ActionBehaviour, step frames and compare the
 * calls or states that result. Several finish with the Recorder's own order check, which covers
 * rules the direct assertions leave out. Hook exceptions normally fail a test at the step, unless
 * it announces them through HookWatch.Expect.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_lifecycle_order_and_fixed_steps_come_before_update()
    {
        using var t = new TestScene();
        var r = t.Object().AddComponent<Recorder>();
        // No frame has run yet: adding a component to an active object calls these two at once,
        // while Start waits for the first step.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        t.Step(1, 0.02f);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);
        r.AssertLifecycleOrder();
    }

    [Fact]
    public void Fixed_steps_follow_game_time_at_0_02_seconds()
    {
        using var t = new TestScene();
        var r = t.Object().AddComponent<Recorder>();
        t.Step(10, 0.05f); // 0.5 s of game time
        // 0.5 s / 0.02 s = 25 steps. A frame of 0.05 s does not divide evenly, so the remainder
        // has to carry over between frames.
        Assert.Equal(25, r.FixedUpdates);
        Assert.Equal(10, r.Updates);
        // Stopped game time halts the fixed steps at 25, but Update still runs each frame and
        // reaches 20.
        t.Runtime.Time.TimeScale = 0;
        t.Step(10, 0.05f);
        Assert.Equal(25, r.FixedUpdates);
        Assert.Equal(20, r.Updates);
        r.AssertLifecycleOrder();
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame()
    {
        using var t = new TestScene();
        var so = t.Object("Doomed");
        var r = so.AddComponent<Recorder>();
        var killer = t.Object("Killer").AddComponent<ActionBehaviour>();
        var seenInLate = false;
        killer.OnUpdate = () => so.Destroy();
        // LateUpdate follows the Destroy call in the same frame, so here the object must be marked
        // but still alive.
        killer.OnLate = () => seenInLate = !so.IsDestroyed && so.IsPendingDestroy;
        t.Step();
        Assert.True(seenInLate);
        Assert.True(so.IsDestroyed);
        Assert.Equal("OnDestroy", r.Calls[^1]);
        // Destroying an enabled component disables it first, so OnDisable is the last call but
        // one.
        Assert.Equal("OnDisable", r.Calls[^2]);
        Assert.DoesNotContain(so, t.Scene.RootObjects);
        r.AssertLifecycleOrder();
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_a_second_awake()
    {
        using var t = new TestScene();
        var parent = t.Object("P");
        var child = new SceneObject("C", parent.Transform);
        var r = child.AddComponent<Recorder>();
        t.Step();
        // Takes effect without a step: the assertions that follow run before the next frame.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("OnDisable", r.Calls[^1]);
        // The count is kept so that the next step can be shown to add no Update while the parent
        // is off.
        var updates = r.Updates;
        t.Step();
        Assert.Equal(updates, r.Updates);
        parent.SetActive(true);
        Assert.Equal("OnEnable", r.Calls[^1]);
        Assert.Single(r.Calls, c => c == "Awake");
        r.AssertLifecycleOrder();
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_activates()
    {
        using var t = new TestScene();
        var so = t.Object();
        // Must come before AddComponent; on an active object Awake would run inside that call.
        so.SetActive(false);
        var r = so.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        so.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        r.AssertLifecycleOrder();
    }

    [Fact]
    public void Under_test_a_hook_that_throws_fails_the_test_at_the_step()
    {
        using var t = new TestScene();
        t.Object("Bad").AddComponent<ActionBehaviour>().OnUpdate = () => Assert.Fail("checked inside Update");
        // The test harness rethrows a hook's failure from Step, so an assertion inside a hook is
        // not lost in the engine's log.
        var e = Assert.Throws<TestSupport.HookFailedException>(() => t.Step());
        Assert.IsType<Xunit.Sdk.FailException>(e.InnerException);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestScene();
        var bad = t.Object("Bad").AddComponent<ActionBehaviour>();
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        // Shares the scene with the failing object and must still get its Update in each of the 20
        // frames.
        var good = t.Object("Good").AddComponent<Recorder>();
        // Has to precede the steps: it collects the failures in a list, where otherwise the first
        // one would be thrown from Step.
        var failures = TestSupport.HookWatch.Expect(t.Runtime);
        t.Step(20);
        Assert.Equal(20, good.Updates);
        // Twenty exceptions but at most six logged errors: the log thins out repeats, while the
        // list above holds all 20.
        Assert.InRange(t.Runtime.Log.ErrorCount, 1, 6);
        Assert.Equal(20, failures.Count);
        Assert.All(failures, f => Assert.Equal(("Update", bad), (f.Hook, f.Component)));
        good.AssertLifecycleOrder();
    }

    [Fact]
    public void Scene_load_keeps_objects_marked_to_survive_and_replaces_the_rest()
    {
        using var t = new TestScene();
        // Registers a name, an index and a callback that fills the scene; the Recorder it adds is
        // how the new scene is recognised below.
        t.Runtime.Scenes.Register("Next", 1, s => s.CreateObject("Fresh").AddComponent<Recorder>());
        var keep = t.Object("Keep");
        keep.MarkDontDestroyOnLoad();
        var gone = t.Object("Gone");
        Assert.True(t.Runtime.Scenes.LoadScene("Next"));
        // The outcome is checked after a full frame, not right after LoadScene returns.
        t.Step();
        Assert.True(gone.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Equal("Next", t.Runtime.Scenes.Active.Name);
        Assert.NotNull(t.Runtime.Scenes.FindObjectOfType<Recorder>());
        // The surviving object belongs to the persistent scene, not to the newly active one.
        Assert.Contains(keep, t.Runtime.Scenes.Persistent.RootObjects);
    }

    [Fact]
    public void Background_load_reports_progress_then_completes()
    {
        using var t = new TestScene();
        t.Runtime.Scenes.Register("Next", 1, s => s.CreateObject("Fresh"));
        var op = t.Runtime.Scenes.LoadSceneAsync(1)!;
        var progress = new List<float>();
        var completed = 0;
        op.Completed += _ => completed++;
        // Six frames are the limit, so a load that never completes fails the assertion below
        // instead of looping forever.
        for (var i = 0; i < 6 && !op.IsDone; i++)
        {
            t.Step();
            progress.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.Equal(1, completed);
        Assert.Equal(1f, progress[^1]);
        // The first frame must show partial progress, so the load has to span at least two frames.
        Assert.True(progress[0] > 0 && progress[0] < 1);
        Assert.Equal("Next", t.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void Unknown_scene_logs_an_error_and_loads_nothing()
    {
        using var t = new TestScene();
        Assert.False(t.Runtime.Scenes.LoadScene("Nowhere"));
        Assert.Null(t.Runtime.Scenes.LoadSceneAsync("Nowhere"));
        t.Step();
        Assert.Equal("Test", t.Runtime.Scenes.Active.Name);
        // Two refused calls, one by each method, leave one error apiece.
        Assert.Equal(2, t.Runtime.Log.ErrorCount);
    }
}

/// <summary>
/// Lets a test supply hook bodies as lambdas instead of declaring a class for each case; a hook
/// with no delegate does nothing.
/// </summary>
internal sealed class ActionBehaviour : Behaviour
{
    public Action? OnUpdate, OnLate;
    /// <summary>
    /// On an active object Awake runs inside AddComponent, so a delegate set afterwards comes too
    /// late; add the component while the object is inactive.
    /// </summary>
    public Action? OnAwake { get; set; }
    protected internal override void Awake() => OnAwake?.Invoke();
    protected internal override void Update() => OnUpdate?.Invoke();
    protected internal override void LateUpdate() => OnLate?.Invoke();
}
