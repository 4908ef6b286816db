/*
 * Drives scripted mouse and touch input through a UiHarness and checks which UI callbacks run.
 * ButtonAt builds a harness holding one button whose click listener writes to a log; most tests
 * then send input and compare that log. Input is set first and a frame is stepped after it, so a
 * press and its release fall in separate frames. The drag test uses its own recorder component
 * instead, because it also needs the order of the calls and the distance they report.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it. The box is 200 by 80 around
    /// center, so a button at (640, 360) covers x 540..740 and y 320..400. The log is filled by the
    /// button's listener during later frames.
    /// </summary>
    private static (UiHarness ui, Button button, List<string> log) ButtonAt(Vector2 center)
    {
        var ui = new UiHarness();
        var img = ui.Box("Play", center, new Vector2(200, 80));
        var button = img.SceneObject.AddComponent<Button>();
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("click"));
        ui.Step();
        return (ui, button, log);
    }

    [Fact]
    public void A_mouse_press_and_release_inside_clicks_once()
    {
        var (ui, _, log) = ButtonAt(new Vector2(640, 360));
        using (ui)
        {
            ui.Click(new Vector2(650, 370));
            // Extra frames with the button up would expose a click that is raised again after the
            // release.
            ui.Step(3);

            Assert.Equal(["click"], log);
        }
    }

    [Fact]
    public void Releasing_outside_the_button_does_not_click()
    {
        var (ui, _, log) = ButtonAt(new Vector2(640, 360));
        using (ui)
        {
            // The press lands inside the button, but x 100 at the release is left of its edge at
            // 540.
            ui.Click(new Vector2(650, 370), new Vector2(100, 100));

            Assert.Empty(log);
        }
    }

    [Fact]
    public void A_tap_on_a_touch_screen_clicks()
    {
        var (ui, _, log) = ButtonAt(new Vector2(640, 360));
        using (ui)
        {
            // The finger stays down for one frame, in which IsPointerOverUI is asked; the
            // SetTouches call without points then lifts it, and the click arrives in the frame
            // after.
            ui.Input.SetTouches(new Vector2(630, 350));
            ui.Step();
            Assert.True(ui.Events.IsPointerOverUI());
            ui.Input.SetTouches();
            ui.Step();

            Assert.Equal(["click"], log);
        }
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks()
    {
        var (ui, button, log) = ButtonAt(new Vector2(640, 360));
        using (ui)
        {
            button.Interactable = false;
            ui.Click(new Vector2(640, 360));

            Assert.Empty(log);
        }
    }

    [Fact]
    public void The_pointer_is_over_ui_only_above_a_raycast_target()
    {
        var (ui, _, _) = ButtonAt(new Vector2(640, 360));
        using (ui)
        {
            ui.Input.MoveMouse(new Vector2(640, 360));
            ui.Step();
            Assert.True(ui.Events.IsPointerOverUI());

            // Only the canvas is at this point, and a canvas alone does not count as UI under the
            // pointer.
            ui.Input.MoveMouse(new Vector2(50, 50));
            ui.Step();
            Assert.False(ui.Events.IsPointerOverUI());
        }
    }

    [Theory]
    [InlineData(true, true, false)]   // the cover blocks the button below it
    [InlineData(false, true, true)]   // a group that does not block lets the press through
    [InlineData(false, false, false)] // a group that is not interactable switches its own buttons off
    public void Canvas_groups_block_or_pass_pointers(bool coverBlocks, bool groupInteractable, bool clicked)
    {
        var (ui, button, log) = ButtonAt(new Vector2(640, 360));
        using (ui)
        {
            // With groupInteractable false the group goes on the button's own object and no cover
            // is made, so coverBlocks has no effect in the third row.
            if (!groupInteractable)
            {
                var g = button.SceneObject.AddComponent<CanvasGroup>();
                g.Interactable = false;
            }
            else
            {
                // The cover is added after the button and spans x 440..840 and y 160..560, so it
                // lies over the whole button. It has no click listener: when it blocks, the log
                // stays empty.
                var cover = ui.Box("Cover", new Vector2(640, 360), new Vector2(400, 400));
                var group = cover.SceneObject.AddComponent<CanvasGroup>();
                group.BlocksRaycasts = coverBlocks;
            }
            ui.Step();
            ui.Click(new Vector2(640, 360));

            Assert.Equal(clicked ? ["click"] : [], log);
        }
    }

    [Fact]
    public void A_higher_canvas_takes_the_press_first()
    {
        var (ui, _, log) = ButtonAt(new Vector2(640, 360));
        using (ui)
        {
            var top = UiObjects.Canvas(ui.Scene.Scene, "Popup", sortOrder: 5);
            // The sheet spans x 340..940 and y 60..660, so the click point is over both buttons.
            // Both listeners share one log, which shows which button took the press and that the
            // other got nothing.
            var other = UiObjects.Image(top.Transform, "Sheet", new Vector2(0.5f), Vector2.Zero, new Vector2(600, 600));
            var b = other.SceneObject.AddComponent<Button>();
            b.OnClick.AddListener(() => log.Add("popup"));
            // declared after, but a lower sort order puts the first canvas on top
            ui.Canvas.SortOrder = 10;
            ui.Step();
            ui.Click(new Vector2(640, 360));

            Assert.Equal(["click"], log);
        }
    }

    /// <summary>
    /// Calls keeps the order of the callbacks, and Moved sums the Delta of each OnDrag. Begin and
    /// end add nothing to Moved, so movement that is not passed to OnDrag is missing from it.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = [];
        public Vector2 Moved;
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        public void OnDrag(PointerEventData e) { Calls.Add("drag"); Moved += e.Delta; }
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_reports_its_movement()
    {
        using var ui = new UiHarness();
        var pad = ui.Box("Pad", new Vector2(640, 360), new Vector2(400, 400));
        var rec = pad.SceneObject.AddComponent<DragRecorder>();
        ui.Step();
        ui.Input.MoveMouse(new Vector2(600, 300));
        ui.Input.SetMouseButton(0, true);
        ui.Step();
        // Three pixels from the press point is still below the drag threshold, so no callback may
        // run yet.
        ui.Input.MoveMouse(new Vector2(603, 300));
        ui.Step();
        Assert.Empty(rec.Calls);
        // This is 50 pixels right of the press, but Moved is expected to be (47, 20): the delta
        // counts from the previous frame at (603, 300), and the three pixels before the threshold
        // are not made up. Begin and the first drag come in this same frame.
        ui.Input.MoveMouse(new Vector2(650, 320));
        ui.Step();
        ui.Input.SetMouseButton(0, false);
        ui.Step();

        Assert.Equal(["begin", "drag", "end"], rec.Calls);
        Assert.Equal(new Vector2(47, 20), rec.Moved);
    }
}
