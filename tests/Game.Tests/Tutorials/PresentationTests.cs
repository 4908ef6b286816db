/*
 * Checks the components that show or hide objects as the tutorial moves: single objects, groups of
 * children, the pointing arrow and the gesture panel. Most tests build a TutorialFixture with
 * steps A, B and C and fire its probe components to move from one step to the next. Visibility
 * tied to a step is read straight after a Fire, while the arrow and the panel are read after a
 * harness Step.
 */
using System.Numerics;
using Corvane.Tutorials;
using Delvrun;
using Engine;

namespace Game.Tests.Tutorials;

public class PresentationTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Shown_during_a_step_that_lies_ahead_only_once_it_runs(bool existsAfterStep, bool shownAfter)
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store);
        var calls = t.Components(h);
        // The object belongs to B, so it is hidden while A is current, appears when A ends, and
        // when B ends stays only if existsAfterStep is set.
        var show = h.Add<ShowDuringStep>(setup: s => { s.step = t[1]; s.existsAfterStep = existsAfterStep; });
        h.Step();
        Assert.False(show.SceneObject.ActiveSelf);
        calls[0].Fire();
        Assert.True(show.SceneObject.ActiveSelf);
        calls[1].Fire();
        Assert.Equal(shownAfter, show.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Shown_during_step_zero_hides_on_a_finished_tutorial()
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store);
        h.Store.SetInt("Corvane.Tutorials.IsDone", 3);
        var show = h.Add<ShowDuringStep>(setup: s => s.step = t[0]);
        h.Step();
        // A finished tutorial counts step zero as active again, so a component that looked at
        // IsActive alone would show its object here. It has to check for the end as well.
        Assert.True(t[0].IsActive);
        Assert.False(show.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Children_come_and_go_while_the_parent_stays_active()
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store);
        var calls = t.Components(h);
        var parent = h.Object("Hints");
        // The parent stays inactive while the component is added and given its step, so the
        // component first wakes with the step already set.
        parent.SetActive(false);
        var child = h.Object("Hint", parent: parent.Transform);
        var show = parent.AddComponent<ShowChildrenDuringStep>();
        show.step = t[1];
        parent.SetActive(true);
        h.Step();
        Assert.True(parent.ActiveSelf);
        Assert.False(child.ActiveSelf);
        calls[0].Fire();
        Assert.True(child.ActiveSelf);
        calls[1].Fire();
        Assert.False(child.ActiveSelf);
        // Only the children are switched. The parent carries the component and must stay active.
        Assert.True(parent.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shown_during_a_tutorial_step_follows_step_changes_then_stays_as_set_after_the_end(bool existsAfterTutorial)
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store);
        var calls = t.Components(h);
        var shows = 0;
        var hides = 0;
        var show = h.Add<ShowDuringTutorialStep>(setup: s => { s.step = t[1]; s.existsAfterTutorial = existsAfterTutorial; });
        show.OnShow += () => shows++;
        show.OnHide += () => hides++;
        Assert.True(show.SceneObject.ActiveSelf); // no initial update
        // The object is already active when B starts, yet this counts as a show; with the hide at
        // the start of C the totals are one each.
        calls[0].Fire();
        Assert.True(show.SceneObject.ActiveSelf);
        calls[1].Fire();
        Assert.False(show.SceneObject.ActiveSelf);
        Assert.Equal((1, 1), (shows, hides));
        // Ends the tutorial. The object was hidden during C, so with existsAfterTutorial set it
        // has to come back, not just remain.
        calls[2].Fire();
        Assert.Equal(existsAfterTutorial, show.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_arrow_hides_within_three_units_shows_beyond_and_stays_level()
    {
        using var h = new Harness();
        var t = new TutorialFixture(h.Store);
        // Seen from an arrow at the origin the goal lies along X and 5 units up. A level arrow
        // ignores the height, so its forward is (1, 0, 0).
        var target = h.Object("Goal", new Vector3(10, 5, 0));
        var arrowObject = h.Object("Arrow");
        arrowObject.SetActive(false);
        var child = h.Object("Visible", parent: arrowObject.Transform);
        var arrow = arrowObject.AddComponent<TutorialPointingArrow>();
        arrow.tutorial = t.Tutorial;
        arrow.childArrow = child;
        arrow.target = target.Transform;
        arrowObject.SetActive(true);
        t.Components(h);
        h.Step();
        Assert.True(child.ActiveSelf);
        var forward = arrowObject.Transform.Forward;
        Assert.Equal(0, forward.Y, 4);
        Assert.Equal(1, forward.X, 4);

        // The offset is (1, 2, 0), about 2.24 long, or 1 without the height; both are inside the
        // three units.
        arrowObject.Transform.Position = new Vector3(9, 3, 0); // 2.2 units away
        h.Step();
        Assert.False(child.ActiveSelf);
        // The offset is now (10, 5, 10), 15 units long, so the arrow shows again, and the 5 units
        // of height must not tilt it.
        arrowObject.Transform.Position = new Vector3(0, 0, -10);
        h.Step();
        Assert.True(child.ActiveSelf);
        Assert.Equal(0, arrowObject.Transform.Forward.Y, 4);

        // At this distance the arrow would show, so only the missing target can hide it.
        arrow.RemoveTarget();
        h.Step();
        Assert.False(child.ActiveSelf);
    }

    /// <summary>
    /// Each row pairs a gesture type with the animator trigger expected for it; the two share their
    /// spelling.
    /// </summary>
    [Theory]
    [InlineData(TutorialPanel.TutorialType.TapAndHold, "TapAndHold")]
    [InlineData(TutorialPanel.TutorialType.DragAndDrop, "DragAndDrop")]
    [InlineData(TutorialPanel.TutorialType.SwipeVertical, "SwipeVertical")]
    public void The_panel_fires_its_gesture_trigger_and_shows_its_children(TutorialPanel.TutorialType type, string trigger)
    {
        using var h = new Harness();
        var so = h.Object("Hint Panel");
        so.SetActive(false);
        var animator = so.AddComponent<Animator>();
        var panel = so.AddComponent<TutorialPanel>();
        panel.tutorialType = type;
        var child = h.Object("Hand", parent: so.Transform);
        // The child starts inactive, so finding it active later is the work of Show.
        child.SetActive(false);
        so.SetActive(true);
        panel.Show();
        h.Step();
        Assert.True(panel.IsEnableTutorial);
        Assert.True(animator.IsTriggerSet(trigger));
        Assert.True(child.ActiveSelf);
        panel.Hide();
        h.Step();
        Assert.False(panel.IsEnableTutorial);
        Assert.False(child.ActiveSelf);
    }
}
