/*
 * Drives UI widgets through a UiHarness and checks the values and rectangles they end up with. A
 * test builds its widgets under ui.Root, sets mouse state on ui.Input, and calls ui.Step before it
 * checks anything that depends on pointer input or layout. The expected numbers rest on a screen
 * centre of (640, 360), which is where a zero offset from the (0.5, 0.5) anchor lands, with y
 * growing upwards.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Dragging_a_slider_sets_its_value_and_moves_the_fill()
    {
        using var ui = new UiHarness();
        var slider = UiObjects.Slider(ui.Root, "Volume", new Vector2(0.5f), Vector2.Zero, new Vector2(408, 40), Vector4.One);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        ui.Step();
        // the track is inset by 4 on each side: 400 wide from x = 440
        ui.Input.MoveMouse(new Vector2(440 + 100, 360));
        // The pointer stands 100 into the 400 wide track, so the press alone has to set 100 / 400
        // = 0.25, before any drag.
        ui.Input.SetMouseButton(0, true);
        ui.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        // The button is still down, so this move is the drag: 300 / 400 = 0.75.
        ui.Input.MoveMouse(new Vector2(440 + 300, 360));
        ui.Step();
        ui.Input.SetMouseButton(0, false);
        ui.Step();

        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X, 3);
        // One call comes from the press and one from the drag; letting go without moving must not
        // report the value again.
        Assert.Equal(2, seen.Count);
        // the handle is round, half as tall again as the track
        var handle = slider.HandleRect!.ScreenRect;
        Assert.Equal((60f, 60f), (handle.Width, handle.Height));
    }

    [Fact]
    public void Slider_values_are_clamped_and_rounded_for_whole_numbers()
    {
        using var ui = new UiHarness();
        var slider = UiObjects.Slider(ui.Root, "Level", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40), Vector4.One);
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // With WholeNumbers set, 3.6 goes to the nearest whole number, 4, and is not cut down to
        // 3.
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        // 99 lies above MaxValue, so 10 is kept, and the end of the range normalizes to 1.
        slider.Value = 99;
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_content_within_its_bounds()
    {
        using var ui = new UiHarness();
        var view = UiObjects.Element(ui.Root, "View", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Anchored to the view's top edge, so an AnchoredPosition.Y of 0 shows the top and larger
        // values push the content up. It is 600 high in a 200 high view, which leaves 400 to
        // scroll.
        var content = UiObjects.Element(view.Transform, "Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 600));
        scroll.Content = content;
        ui.Step();
        // The normalized position runs from 1 at the top down to 0 at the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        ui.Input.MoveMouse(new Vector2(640, 360));
        ui.Input.Scroll(new Vector2(0, -2)); // two notches towards the user: read further down
        ui.Step();
        // Two notches move the content by 80, so one notch is worth 40.
        Assert.Equal(80f, content.AnchoredPosition.Y, 2);

        // Fifty notches would be 2000 more, far past the end, so the content has to stop at 400.
        ui.Input.Scroll(new Vector2(0, -50));
        ui.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(400f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_scroll_bar_follows_the_content_and_moves_it_when_dragged()
    {
        using var ui = new UiHarness();
        var view = UiObjects.Element(ui.Root, "View", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
        view.SceneObject.AddComponent<Image>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = UiObjects.Element(view.Transform, "Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 800));
        scroll.Content = content;
        // a bar 20 wide and 200 high right of the view: x 790..810, y 260..460
        var track = UiObjects.Image(ui.Root, "Bar", new Vector2(0.5f), new Vector2(160, 0), new Vector2(20, 200));
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        var handle = UiObjects.Stretched(track.Transform, "Handle");
        handle.SceneObject.AddComponent<Image>();
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        ui.Step();
        // The handle's share of the track is the visible share of the content: 200 / 800 = 0.25.
        Assert.Equal(0.25f, bar.Size, 3);
        Assert.Equal(1f, bar.Value, 3);

        // the handle is 50 high at the top (410..460); drag it down by 75 of the 150 it can travel
        ui.Input.MoveMouse(new Vector2(800, 435));
        // The press lands in the middle of the handle, so what follows is a drag of the handle and
        // not a click on bare track.
        ui.Input.SetMouseButton(0, true);
        ui.Step();
        ui.Input.MoveMouse(new Vector2(800, 360));
        ui.Step();
        ui.Input.SetMouseButton(0, false);
        ui.Step();

        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
        // Half of the 800 - 200 = 600 that can be scrolled.
        Assert.Equal(300f, content.AnchoredPosition.Y, 1);

        // The link also has to work the other way, from the scroll view to the bar.
        scroll.VerticalNormalizedPosition = 0;
        ui.Step();
        Assert.Equal(0f, bar.Value, 3);
    }

    [Fact]
    public void A_world_anchored_label_follows_its_point_and_hides_behind_the_camera()
    {
        using var ui = new UiHarness();
        var camObj = ui.Scene.Object("Camera");
        camObj.AddComponent<Camera>();
        var label = UiObjects.Label(ui.Root, "Price", "100", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 40));
        var anchor = label.SceneObject.AddComponent<WorldAnchor>();
        // The camera keeps its default pose, so a point ten units along +Z falls on the screen
        // centre and one at -10 is behind it.
        anchor.WorldPosition = new Vector3(0, 0, 10);
        ui.Step();
        Assert.Equal(new Vector2(640, 360), new Vector2(label.Transform.Position.X, label.Transform.Position.Y));
        Assert.False(label.RectTransform.Culled);

        anchor.WorldPosition = new Vector3(0, 0, -10);
        ui.Step();
        Assert.True(label.RectTransform.Culled);
        // A culled label must drop out of hit testing too, or it would catch clicks while hidden.
        Assert.Null(ui.Events.Raycast(new Vector2(640, 360)));
    }
}
