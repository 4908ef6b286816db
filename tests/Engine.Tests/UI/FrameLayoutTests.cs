/*
 * Checks when the canvas is laid out within a frame, by stepping a UiHarness and looking at what
 * small probe behaviours recorded or caused. One probe logs its hooks with the frame number, one
 * throws from ApplyLayout, and one moves its own box during Update. The tests add boxes, run
 * frames, and then check the order and count of layouts, the resulting rectangle, or what a
 * raycast hits.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The UI is laid out at most once a frame, after LateUpdate, when something changed, and pointers hit the layout that was drawn.</summary>
public class FrameLayoutTests
{
    private sealed class LayoutCounter : Behaviour, ILayoutController
    {
        /// <summary>
        /// Entries carry the frame number so that a test can pick out one frame and compare its
        /// hooks in the order they ran.
        /// </summary>
        public readonly List<(int Frame, string When)> Seen = [];
        public int Layouts;

        public void ApplyLayout()
        {
            Layouts++;
            Seen.Add((Runtime.Time.FrameCount, "layout"));
        }

        protected internal override void Update() => Seen.Add((Runtime.Time.FrameCount, "update"));
        protected internal override void LateUpdate() => Seen.Add((Runtime.Time.FrameCount, "late"));
    }

    private sealed class BrokenLayout : Behaviour, ILayoutController
    {
        public void ApplyLayout() => throw new InvalidOperationException("bad layout");
    }

    private sealed class MoveInUpdate : Behaviour
    {
        public Vector2 To;
        protected internal override void Update() => GetComponent<RectTransform>()!.AnchoredPosition = To;
    }

    [Fact]
    public void A_frame_that_changed_the_canvas_lays_it_out_once_after_late_update()
    {
        using var ui = new UiHarness();
        var panel = ui.Box("Panel", new Vector2(640, 360), new Vector2(100, 100));
        var counter = panel.SceneObject.AddComponent<LayoutCounter>();
        // The mouse rests on the panel, so pointers have something to hit; a count of 1 after
        // three frames shows that neither hovering nor idle frames cause another layout.
        ui.Input.MoveMouse(new Vector2(640, 360));
        ui.Step(3);
        Assert.Equal(1, counter.Layouts);

        panel.RectTransform.SizeDelta = new Vector2(120, 100);
        ui.Step();

        Assert.Equal(2, counter.Layouts);
        var frame = ui.Runtime.Time.FrameCount;
        Assert.Equal(["update", "late", "layout"], counter.Seen.Where(s => s.Frame == frame).Select(s => s.When));
    }

    [Fact]
    public void A_change_made_in_update_is_laid_out_in_the_same_frame()
    {
        using var ui = new UiHarness();
        var box = ui.Box("Box", new Vector2(100, 100), new Vector2(50, 50));
        ui.Step();
        // To is set before the next step, so the first Update already sees it. The box is anchored
        // at the lower left with a centred pivot, so its anchored position is also its screen
        // centre.
        box.SceneObject.AddComponent<MoveInUpdate>().To = new Vector2(900, 500);
        ui.Step();

        Assert.Equal(new Vector2(900, 500), box.RectTransform.ScreenRect.Center);
    }

    [Fact]
    public void A_canvas_not_yet_laid_out_lets_pointers_through_until_it_has_been_drawn()
    {
        using var ui = new UiHarness();
        var box = ui.Box("Box", new Vector2(640, 360), new Vector2(200, 200));
        Assert.Null(ui.Events.Raycast(new Vector2(640, 360)));

        ui.Step();

        Assert.Same(box.SceneObject, ui.Events.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void A_layout_component_that_throws_is_reported_and_the_rest_is_still_laid_out()
    {
        using var ui = new UiHarness();
        var broken = ui.Box("Broken", new Vector2(100, 100), new Vector2(50, 50)).SceneObject.AddComponent<BrokenLayout>();
        var counter = ui.Box("Panel", new Vector2(640, 360), new Vector2(100, 100)).SceneObject.AddComponent<LayoutCounter>();
        var failures = TestSupport.HookWatch.Expect(ui.Runtime);

        // An unchanged canvas is laid out once, yet two frames here give two layouts and two
        // failures: after a throw the layout is run again in the next frame, for the healthy panel
        // too.
        ui.Step(2);

        Assert.Equal(2, counter.Layouts);
        Assert.Equal(2, failures.Count);
        Assert.All(failures, f => Assert.Equal((broken, "ApplyLayout"), ((BrokenLayout)f.Component, f.Hook)));
    }
}
