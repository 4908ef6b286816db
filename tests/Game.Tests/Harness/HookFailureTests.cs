/*
 * Checks where an exception thrown inside an engine hook reaches the test. Three private
 * behaviours fail in Update, in Awake and in a routine, and the tests pin the call that then
 * throws HookFailedException: Add for Awake, Step for the others. ExpectHookFailures turns the
 * throwing off and hands back a list instead, and a bare EngineRuntime is held to the same rule.
 */
using Engine;
using TestSupport;
using Xunit.Sdk;

namespace Game.Tests;

/// <summary>The harness takes away the engine's safety net: a hook that throws fails its test.</summary>
public class HookFailureTests
{
    private sealed class FailsInUpdate : Behaviour
    {
        protected override void Update() => Assert.Fail("the behaviour's own check failed");
    }

    private sealed class ThrowsInAwake : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("bad set-up");
    }

    private sealed class ThrowsInRoutine : Behaviour
    {
        protected override void Start() => StartRoutine(Run());

        private static IEnumerator<object?> Run()
        {
            // The yield ends the routine's first run without an error, so the throw comes on a
            // later resume: the test's first Step passes and its second one fails.
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
    }

    [Fact]
    public void An_assertion_that_fails_inside_update_fails_the_test_at_the_step()
    {
        using var h = new Harness();
        h.Add<FailsInUpdate>();

        var e = Assert.Throws<HookFailedException>(() => h.Step());

        // Assert.Fail throws FailException, so finding it as the inner exception shows that the
        // hook's own error is kept and not only its text.
        Assert.IsType<FailException>(e.InnerException);
        Assert.Equal("Update", e.Failure.Hook);
        Assert.Contains("FailsInUpdate.Update", e.Message);
    }

    [Fact]
    public void A_throw_in_awake_fails_where_the_component_is_added_and_one_in_a_routine_fails_at_its_frame()
    {
        using var h = new Harness();
        Assert.Throws<HookFailedException>(() => h.Add<ThrowsInAwake>());

        using var h2 = new Harness();
        h2.Add<ThrowsInRoutine>();
        h2.Step();
        var e = Assert.Throws<HookFailedException>(() => h2.Step());
        Assert.Equal("routine", e.Failure.Hook);
    }

    [Fact]
    public void A_test_that_expects_hook_failures_reads_them_and_the_frame_goes_on()
    {
        using var h = new Harness();
        // Called before the failing steps, so each of the three updates adds an entry to the list
        // and none stops the frame.
        var failures = h.ExpectHookFailures();
        var bad = h.Add<FailsInUpdate>();
        h.Step(3);

        Assert.Equal(3, failures.Count);
        Assert.All(failures, f => Assert.Same(bad, f.Component));
        Assert.Equal(3, h.Time.FrameCount);
    }

    [Fact]
    public void A_runtime_made_without_the_harness_is_watched_too()
    {
        using var runtime = new EngineRuntime();
        // FailsInUpdate overrides Update alone, so loading the scene passes and the failure waits
        // for the Step.
        runtime.Scenes.Register("Bare", 0, s => s.CreateObject("Bad").AddComponent<FailsInUpdate>());
        runtime.Scenes.LoadImmediately("Bare");

        Assert.Throws<HookFailedException>(() => runtime.Step(1f / 60f));
    }
}
