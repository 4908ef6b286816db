/*
 * Checks how anchors, pivots, offsets and the canvas scale turn into screen pixels. Each test
 * builds a harness, sets up the canvas or an element, and steps a frame before it reads the
 * layout. At 1280 by 720 one canvas unit is one pixel; at 2560 by 1440 it is two, which is where
 * the doubled expectations come from.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// In the second row the scale is 2: the right edge is 2560 - 10 * 2 = 2540 and the width 100 *
    /// 2 = 200, so x is 2340. Likewise y is 1440 - 20 - 100 = 1320.
    /// </summary>
    [Theory]
    // screen, anchor (also pivot), offset, size -> expected pixel rect
    [InlineData(1280, 720, 1f, 1f, -10f, -10f, 100f, 50f, 1170f, 660f, 100f, 50f)]
    [InlineData(2560, 1440, 1f, 1f, -10f, -10f, 100f, 50f, 2340f, 1320f, 200f, 100f)]
    [InlineData(640, 360, 0f, 0f, 20f, 10f, 100f, 50f, 10f, 5f, 50f, 25f)]
    [InlineData(1280, 720, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)]
    public void A_placed_rectangle_lands_where_its_anchor_and_pivot_put_it_at_any_window_size(
        int w, int h, float ax, float ay, float ox, float oy, float sw, float sh, float ex, float ey, float ew, float eh)
    {
        using var ui = new UiHarness(w, h);
        var rt = UiObjects.Element(ui.Root, "Box", new Vector2(ax, ay), new Vector2(ox, oy), new Vector2(sw, sh));
        ui.Step();

        var r = rt.ScreenRect;
        Assert.Equal(new Rect(ex, ey, ew, eh), Round(r));
    }

    [Fact]
    public void The_canvas_blends_width_and_height_when_the_window_has_another_aspect()
    {
        // The width is 1.5 times the reference and the height 1 times, and the expected factor is
        // their geometric mean, the root of 1.5 * 1, about 1.225.
        using var ui = new UiHarness(1920, 720);
        ui.Step();

        Assert.Equal(MathF.Sqrt(1.5f), ui.Canvas.ScaleFactor, 3);
        Assert.Equal(1920 / MathF.Sqrt(1.5f), ui.Canvas.Size.X, 2);
    }

    /// <summary>
    /// Constant pixel size multiplies the UI size by dpi / 96, so 1.25 * 144 / 96 = 1.875. Scaling
    /// with the screen leaves the dpi out, so 0.75 stays 0.75 at 192.
    /// </summary>
    [Theory]
    // scale mode, UI size, dots per inch -> canvas scale (a screen-scaled canvas already grows with a high-DPI window's pixels)
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1.5f, 96f, 1.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0.75f, 192f, 0.75f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 1f, 192f, 2f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 1.25f, 144f, 1.875f)]
    public void The_players_ui_size_and_the_display_scale_multiply_the_canvas_scale(CanvasScaleMode mode, float uiScale, float dpi, float expected)
    {
        using var ui = new UiHarness(1280, 720);
        ui.Canvas.ScaleMode = mode;
        ui.Runtime.Screen.UiScale = uiScale;
        ui.Runtime.Screen.Dpi = dpi;
        ui.Step();
        Assert.Equal(expected, ui.Canvas.Transform.LocalScale.X, 3);
        // The canvas gets smaller in its own units as its scale grows, so that the two multiplied
        // still span the 1280 pixels of the window.
        Assert.Equal(1280 / expected, ui.Canvas.Size.X, 1);
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_when_the_window_resizes()
    {
        using var ui = new UiHarness();
        var panel = UiObjects.Stretched(ui.Root, "Panel");
        // The insets are left, bottom, right and top: the width is 1280 - 10 - 30 = 1240 and the
        // height 720 - 20 - 40 = 660. After the resize they count double, giving 2560 - 20 - 60 =
        // 2480.
        panel.Stretch(10, 20, 30, 40);
        ui.Step();
        Assert.Equal(new Rect(10, 20, 1240, 660), Round(panel.ScreenRect));

        ui.Runtime.Screen.Width = 2560;
        ui.Runtime.Screen.Height = 1440;
        ui.Step();
        Assert.Equal(new Rect(20, 40, 2480, 1320), Round(panel.ScreenRect));
    }

    [Fact]
    public void Moving_the_transform_is_read_back_into_the_anchored_position_and_kept_on_resize()
    {
        using var ui = new UiHarness();
        var rt = UiObjects.Element(ui.Root, "Coin", new Vector2(1, 1), Vector2.Zero, new Vector2(10, 10));
        ui.Step();

        rt.Transform.Position = new Vector3(1000, 500, 0); // screen pixels
        // The offset is measured from the top right anchor, here (-280, -220), and is read without
        // a Step in between: it must be up to date right after the position is set.
        Assert.Equal(new Vector2(1000 - 1280, 500 - 720), rt.AnchoredPosition);

        ui.Runtime.Screen.Width = 2560;
        ui.Runtime.Screen.Height = 1440;
        ui.Step();
        // At scale 2 the kept offset of (-280, -220) becomes (-560, -440) pixels from the new
        // corner.
        Assert.Equal(new Vector3(2560 - 560, 1440 - 440, 0), rt.Transform.Position);
    }

    [Fact]
    public void Hit_testing_follows_scale_of_the_element()
    {
        using var ui = new UiHarness();
        var rt = UiObjects.Element(ui.Root, "Box", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.Step();

        // Scaled by 2 the box reaches 100 pixels from its centre, so 90 is inside and 110 outside.
        // Unscaled it would reach only 50 and miss both.
        Assert.True(rt.ContainsScreenPoint(new Vector2(640 + 90, 360)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(640 + 110, 360)));
    }

    /// <summary>
    /// Rect values are compared exactly, so float noise is rounded away to two decimals first.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
