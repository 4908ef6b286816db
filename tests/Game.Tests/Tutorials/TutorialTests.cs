/*
 * Pins down the rules of Tutorial and Step apart from the game: start, advance, skip, resume,
 * progress and reset. A TutorialFixture lists the tutorial's events in order, and its probe
 * components stand for game events through Fire. Adding a component is what starts or skips the
 * tutorial, so saved values have to be in the store before that. A restart is played by disposing
 * one harness and building a new harness and fixture on the same store.
 */
using Corvane.Tutorials;
using Engine;

namespace Game.Tests.Tutorials;

public class TutorialTests
{
    [Fact]
    public void A_first_run_walks_the_three_steps_in_order_and_the_next_run_skips_for_each_component()
    {
        var store = new MemoryPreferenceStore();
        TutorialFixture t;
        using (var h = new Harness(store: store))
        {
            t = new TutorialFixture(store);
            var calls = t.Components(h);
            // The first component starts the tutorial, and the two added after it raise nothing
            // more.
            Assert.Equal(["started", "changed A", "start A"], t.Events);
            Assert.Equal(0, t.Tutorial.Index);
            Assert.True(t[0].IsActive);

            t.Events.Clear();
            calls[0].Fire();
            calls[1].Fire();
            calls[2].Fire();
            // A change of step ends the old one, announces the new one, then starts it. After the
            // last step the end of the tutorial takes the place of the last two.
            Assert.Equal(["end A", "changed B", "start B", "end B", "changed C", "start C", "end C", "ended"], t.Events);
            Assert.True(t.Tutorial.IsDone);
            // The saved value is the number of steps. The fallback of -1 tells a missing key from
            // a stored 0.
            Assert.Equal(3, store.GetInt("Corvane.Tutorials.IsDone", -1));
            // after the end step 0 counts as current again; presentation checks IsDone as well
            Assert.Same(t[0], t.Tutorial.CurrentStep);
            Assert.True(t[0].IsActive);
        }

        using (var h = new Harness(store: store))
        {
            t = new TutorialFixture(store);
            var calls = t.Components(h);
            // Each of the three components reports the skip for itself, so a listener must cope
            // with repeats.
            Assert.Equal(["skipped", "skipped", "skipped"], t.Events);
            t.Events.Clear();
            foreach (var c in calls) c.Fire();
            Assert.Empty(t.Events);
            Assert.All(calls, c => Assert.Equal(0, c.starts));
        }
    }

    /// <summary>
    /// Without saved states the second run begins again at A; with them it returns to index 2,
    /// which is C.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "A")]
    [InlineData(true, 2, "C")]
    public void A_restart_in_the_third_step_resumes_only_when_states_are_saved(bool savePerStates, int expectedIndex, string expectedStep)
    {
        var store = new MemoryPreferenceStore();
        using (var h = new Harness(store: store))
        {
            var t = new TutorialFixture(store, savePerStates);
            var calls = t.Components(h);
            calls[0].Fire();
            calls[1].Fire();
            Assert.Equal(2, t.Tutorial.Index);
        }
        using (var h = new Harness(store: store))
        {
            var t = new TutorialFixture(store, savePerStates);
            var calls = t.Components(h);
            Assert.Equal(expectedIndex, t.Tutorial.Index);
            Assert.Equal(expectedStep, t.Tutorial.CurrentStep!.Name);
            Assert.Equal(["started", "changed " + expectedStep, "start " + expectedStep], t.Events);
            // The resumed step runs its StartStep once in the new run, although it had already
            // started before the restart.
            Assert.Equal(1, calls[expectedIndex].starts);
        }
    }

    [Fact]
    public void A_skipped_tutorial_is_done_at_the_first_component_and_starts_no_step()
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store, skipped: true);
        var first = h.Add<ProbeStepCall>(setup: c => c.step = t[0]);
        Assert.Equal(["skipped"], t.Events);
        // Skipping moves the index past the last step, to 3 for three steps, which is what done
        // means.
        Assert.Equal(3, t.Tutorial.Index);
        Assert.Equal(0, first.starts);
    }

    [Fact]
    public void A_step_whose_saved_progress_is_complete_passes_straight_through()
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store, savePerStates: true);
        t[0].SetProgressCount(2);
        // Progress is stored under the step's name plus "_Progress". With 2 of 2 already there, A
        // still starts and ends in the usual order before B takes over.
        h.Store.SetInt("A_Progress", 2);
        h.Add<ProbeStepCall>(setup: c => c.step = t[0]);
        Assert.Equal(["started", "changed A", "start A", "end A", "changed B", "start B"], t.Events);
        Assert.Same(t[1], t.Tutorial.CurrentStep);
    }

    [Fact]
    public void Progress_advances_only_the_current_step_once_it_reaches_the_count()
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store);
        t.Components(h);
        t[1].SetProgressCount(3);
        t[1].Progress = 5; // B lies ahead: saved, nothing advances
        Assert.Equal(0, t.Tutorial.Index);
        // The stored value is the full 5, not cut down to the count of 3.
        Assert.Equal(5, h.Store.GetInt("B_Progress", 0));
        t[0].SetProgressCount(2);
        t[0].Progress = 1;
        Assert.Equal(0, t.Tutorial.Index);
        // Reaching 2 of 2 ends A. B then starts with 5 against a count of 3, so it ends at once
        // and the index goes from 0 to 2 in a single assignment.
        t[0].Progress = 2;
        // A completes; B starts already complete and passes through to C
        Assert.Equal(2, t.Tutorial.Index);
    }

    [Fact]
    public void A_step_ahead_of_the_current_one_advances_it_by_one_and_a_complete_step_does_nothing()
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store, names: ["Drag", "Dig", "Inside", "Sell"]);
        var calls = t.Components(h);
        calls[3].Fire(); // sell while the drag step is current
        Assert.Equal(1, t.Tutorial.Index);
        // Inside is index 2 while Dig at index 1 is current, so again only the current step is
        // completed.
        calls[2].Fire();
        Assert.Equal(2, t.Tutorial.Index);
        calls[0].Fire(); // drag again: already complete
        calls[1].Fire();
        Assert.Equal(2, t.Tutorial.Index);
    }

    [Fact]
    public void Reset_writes_zero_and_announces_a_start_without_starting_a_step()
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store, savePerStates: true);
        h.Store.SetInt("Corvane.Tutorials.IsDone", 2);
        // No component exists in this test, so the single "started" event comes from the reset
        // itself, and no step change or step start follows it.
        t.Tutorial.ResetTutorial();
        Assert.Equal(0, t.Tutorial.Index);
        Assert.Equal(["started"], t.Events);
    }

    [Fact]
    public void A_step_missing_from_its_tutorial_counts_as_complete()
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store);
        var stray = new Step { Name = "Stray" };
        stray.Bind(new AssetBinding(h.Store));
        // The step knows its tutorial but was not added to the tutorial's list, which is what
        // makes it count as complete. Firing it therefore leaves the index at 0.
        stray.Initialize(t.Tutorial);
        Assert.True(stray.IsComplete);
        var call = h.Add<ProbeStepCall>(setup: c => c.step = stray);
        call.Fire();
        Assert.Equal(0, t.Tutorial.Index);
    }

    [Fact]
    public void Advancing_past_the_end_raises_the_end_each_time()
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store, names: ["Only"]);
        t.Tutorial.AdvanceStep();
        // The first call already ended the one-step tutorial. The second raises the end again, so
        // a handler of that event must bear being called more than once.
        t.Tutorial.AdvanceStep();
        Assert.Equal(2, t.Events.Count(e => e == "ended"));
    }
}
