/*
 * Checks that the touch, dig and sell events of the game move the tutorial on through their step
 * components. Lessons builds a three-step tutorial and one component for each step; Touch, Dig and
 * Sell then raise the static events those components listen to. The tests read the outcome from
 * the tutorial's index and the fixture's event list.
 */
using System.Reflection;
using Corvane.Tutorials;
using Delvrun;

namespace Game.Tests.Tutorials;

public class GameStepTests
{
    /// <summary>Raises a game's static event the way its owner does.</summary>
    private static void Raise(Type owner, string name)
    {
        // A field-like event keeps its handlers in a static field of the same name, which is read
        // here by reflection. The value is null while nobody listens, hence the conditional call.
        var field = owner.GetField(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!;
        ((Action?)field.GetValue(null))?.Invoke();
    }

    private static void Touch() => Raise(typeof(JoystickInputManager), nameof(JoystickInputManager.onPointerDown));
    private static void Dig() => Raise(typeof(Digger), nameof(Digger.OnDigAnyDirt));
    private static void Sell() => StaticEvents.Raise(typeof(GemsBuyerManager), nameof(GemsBuyerManager.OnSellGems));

    private static TutorialFixture Lessons(Harness h)
    {
        var t = new TutorialFixture(h.Store, names: ["Drag", "Dig", "Sell"]);
        h.Add<DragToMoveTutorialCall>(setup: c => c.step = t[0]);
        h.Add<DigTheDirtTutorialCall>(setup: c => c.step = t[1]);
        h.Add<SellGemsTutorialCall>(setup: c => c.step = t[2]);
        return t;
    }

    [Fact]
    public void The_first_touch_moves_on_from_the_drag_step_and_later_touches_change_nothing()
    {
        using var h = new Harness();
        var t = Lessons(h);
        Touch();
        Assert.Same(t[1], t.Tutorial.CurrentStep);
        Touch();
        Touch();
        // Drag is complete after the first touch, so two more leave the index at 1.
        Assert.Equal(1, t.Tutorial.Index);
        Dig();
        Sell();
        Assert.True(t.Tutorial.IsDone);
    }

    [Fact]
    public void Selling_two_steps_ahead_advances_by_one_step_only()
    {
        using var h = new Harness();
        var t = Lessons(h);
        // Sell belongs to index 2 while index 0 is current; the event completes only the current
        // step, giving 1.
        Sell();
        Assert.Equal(1, t.Tutorial.Index);
    }

    [Fact]
    public void On_a_finished_tutorial_the_game_events_change_nothing()
    {
        using var h = new Harness();
        // Must be stored before Lessons adds the components, as each reports the skip when it is
        // added.
        h.Store.SetInt("Corvane.Tutorials.IsDone", 3);
        var t = Lessons(h);
        Assert.Equal(3, t.Events.Count(e => e == "skipped"));
        t.Events.Clear();
        Dig();
        Touch();
        Sell();
        Assert.Equal(3, t.Tutorial.Index);
        Assert.Empty(t.Events);
    }

    [Fact]
    public void A_destroyed_step_component_stops_listening()
    {
        using var h = new Harness();
        var t = Lessons(h);
        var sell = h.Scene.RootObjects.First(o => o.GetComponent<SellGemsTutorialCall>() != null);
        sell.Destroy();
        // The step lets the destruction take effect before the event is raised. A handler still
        // attached would move the index from 0 to 1.
        h.Step();
        Sell();
        Assert.Equal(0, t.Tutorial.Index);
    }
}
