/*
 * Drives an on-screen joystick through scripted mouse, touch, key and gamepad input and checks its
 * direction, its events and whether it is shown. The tests get their stick from one helper, which
 * fixes the radius at 100 so that a drag of 50 units reads as a tilt of 0.5. Input set on the
 * harness takes effect in the next step, so a press needs a step of its own before the drag that
 * is measured from it. The caller of the helper owns the harness and disposes it.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// Builds a harness with one joystick and a log of its press and release events. The release
    /// entry reads Direction inside the handler, so "up 0,0" proves that the direction was zeroed
    /// before the event was raised.
    /// </summary>
    private static (UiHarness ui, Joystick stick, List<string> log) Stick()
    {
        var ui = new UiHarness();
        var stick = UiObjects.Joystick(ui.Root);
        stick.Radius = 100;
        var log = new List<string>();
        stick.PointerDown += () => log.Add("down");
        stick.PointerUp += () => log.Add($"up {stick.Direction.X},{stick.Direction.Y}");
        // Pointers hit the layout that was last drawn, so a frame has to run before a test can
        // press on the stick.
        ui.Step();
        return (ui, stick, log);
    }

    [Fact]
    public void A_drag_anywhere_in_the_lower_screen_tilts_it_from_where_the_press_began()
    {
        var (ui, stick, log) = Stick();
        using (ui)
        {
            ui.Input.MoveMouse(new Vector2(300, 200));
            ui.Input.SetMouseButton(0, true);
            ui.Step();
            Assert.Equal(["down"], log);
            Assert.False(ui.Events.IsPointerOverUI());

            // 50 units right of the press at a radius of 100: 50 / 100 = 0.5.
            ui.Input.MoveMouse(new Vector2(350, 200));
            ui.Step();
            Assert.Equal(new Vector2(0.5f, 0), stick.Direction);

            // 200 units straight below the press would read -2, so the result shows the tilt being
            // limited to length 1. The horizontal part is back to 0 because it is measured from
            // the press and not from the last position.
            ui.Input.MoveMouse(new Vector2(300, 0));
            ui.Step();
            Assert.Equal(new Vector2(0, -1), stick.Direction); // held to the ring

            ui.Input.SetMouseButton(0, false);
            ui.Step();
            Assert.Equal(Vector2.Zero, stick.Direction);
            Assert.Equal(["down", "up 0,0"], log);
        }
    }

    [Theory]
    [InlineData(10f)]   // under the banner
    [InlineData(60f)]   // on it
    [InlineData(150f)]  // close enough above it for the ring to reach down onto it
    public void A_press_near_a_banner_keeps_the_ring_above_it_and_a_drag_up_still_reads_up(float pressY)
    {
        var (ui, stick, _) = Stick();
        using (ui)
        {
            // a lesson banner along the bottom, as the HUD publishes it
            var banner = new Rect(300, 20, 680, 80);
            // The banner's top edge is at 20 + 80 = 100, so the ring's lower edge may not lie
            // below 99.5 whichever height was pressed. The area must be added before the press,
            // which is when the ring is placed.
            ScreenKeepOut.Of(ui.Runtime).Add(banner);
            ui.Input.MoveMouse(new Vector2(500, pressY));
            ui.Input.SetMouseButton(0, true);
            ui.Step();
            var ring = stick.Background!.ScreenRect;
            Assert.True(ring.YMin >= banner.YMax - 0.5f, $"ring {ring} reaches onto the banner {banner}");

            // Moving 30 units up gives 30 / 100 = 0.3 for each press height. If the tilt were
            // measured from the centre of the shifted ring, a press under the banner would read as
            // a pull downwards instead.
            ui.Input.MoveMouse(new Vector2(500, pressY + 30));
            ui.Step();
            Assert.Equal(0f, stick.Direction.X, 4);
            Assert.Equal(0.3f, stick.Direction.Y, 4);
        }
    }

    [Fact]
    public void Presses_on_other_ui_or_above_the_zone_leave_it_alone()
    {
        var (ui, stick, log) = Stick();
        using (ui)
        {
            var button = ui.Box("Button", new Vector2(300, 200), new Vector2(100, 100));
            button.SceneObject.AddComponent<Button>();
            // The button was added after the helper's step, so it needs a frame of its own before
            // a press can land on it and be kept from the stick.
            ui.Step();
            ui.Input.MoveMouse(new Vector2(300, 200));
            ui.Input.SetMouseButton(0, true);
            ui.Step();
            ui.Input.SetMouseButton(0, false);
            ui.Step();
            // The screen is 720 high, so a press at 700 is close to the top, above the zone where
            // the stick answers.
            ui.Input.MoveMouse(new Vector2(640, 700));
            ui.Input.SetMouseButton(0, true);
            ui.Step();

            Assert.Empty(log);
        }
    }

    [Fact]
    public void Touch_drags_steer_it_too()
    {
        var (ui, stick, _) = Stick();
        using (ui)
        {
            ui.Input.SetTouches(new Vector2(600, 200));
            ui.Step();
            // The first touch sets the starting point, and moving it 40 units up gives 40 / 100 =
            // 0.4.
            ui.Input.SetTouches(new Vector2(600, 240));
            ui.Step();

            Assert.Equal(0.4f, stick.Vertical, 4);
        }
    }

    /// <summary>
    /// Two keys at right angles give a vector of length 1 and not 1.414: each part is 1 / √2 =
    /// 0.7071, so a diagonal is no stronger than a single key.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    public void Keys_steer_it_without_showing_it(Key[] keys, float x, float y)
    {
        var (ui, stick, log) = Stick();
        using (ui)
        {
            foreach (var k in keys) ui.Input.Press(k);
            ui.Step(20);

            Assert.Equal(x, stick.Horizontal, 3);
            Assert.Equal(y, stick.Vertical, 3);
            Assert.Equal(["down"], log);
            // keys have no tilt to mirror: the stick stays hidden and covers nothing
            Assert.False(stick.IsShown);
            Assert.Equal(0f, ShownAlpha(stick));
            ui.Input.ReleaseAll();
            ui.Step();
            Assert.Equal(["down", "up 0,0"], log);
        }
    }

    [Fact]
    public void The_gamepad_stick_steers_it_and_shows_it()
    {
        var (ui, stick, _) = Stick();
        using (ui)
        {
            ui.Input.SetLeftStick(new Vector2(0.3f, -0.6f));
            ui.Step(20);

            // The gamepad value has a length of about 0.67, inside the unit circle, and comes
            // through unchanged, neither stretched to full tilt nor reduced by a dead zone.
            Assert.Equal(new Vector2(0.3f, -0.6f), stick.Direction);
            Assert.True(stick.IsShown);
            Assert.Equal(stick.ShownAlpha, ShownAlpha(stick), 3);

            // a stick let go with a key held: the keys steer on, hidden
            ui.Input.SetLeftStick(Vector2.Zero);
            ui.Input.Press(Key.D);
            ui.Step(20);
            Assert.Equal(new Vector2(1, 0), stick.Direction);
            Assert.Equal(0f, ShownAlpha(stick));
        }
    }

    [Fact]
    public void With_ShowForKeys_keys_show_it_too()
    {
        var (ui, stick, _) = Stick();
        using (ui)
        {
            stick.ShowForKeys = true;
            ui.Input.Press(Key.D);
            ui.Step(20);
            Assert.Equal(stick.ShownAlpha, ShownAlpha(stick), 3);
        }
    }

    /// <summary>
    /// Reads the alpha really applied to the background's CanvasGroup, to be compared with
    /// stick.ShownAlpha, the value the stick should reach when shown. Tests step many frames before
    /// reading it, so a gradual change has time to end.
    /// </summary>
    private static float ShownAlpha(Joystick stick) => stick.Background!.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void At_full_tilt_the_knob_stays_inside_its_ring()
    {
        var (ui, stick, _) = Stick();
        using (ui)
        {
            // One tilt along an axis and one diagonal, both of length 1, since a knob limited per
            // axis could pass the first and leave the ring on the second.
            foreach (var tilt in new[] { new Vector2(1, 0), Vector2.Normalize(new Vector2(-1, 1)) })
            {
                ui.Input.SetLeftStick(tilt);
                ui.Step(30);
                var ring = stick.Background!.ScreenRect;
                var knob = stick.Handle!.ScreenRect;
                // Without this lower bound a knob that stayed in the centre would pass the
                // containment check below.
                Assert.True(Vector2.Distance(knob.Center, ring.Center) > ring.Width / 8, "the knob moves");
                // The knob is inside when the distance between the centres plus the knob's radius
                // does not exceed the ring's radius; half a unit is allowed for rounding.
                Assert.True(Vector2.Distance(knob.Center, ring.Center) + knob.Width / 2 <= ring.Width / 2 + 0.5f,
                    $"knob {knob} leaves ring {ring} at tilt {tilt}");
            }
        }
    }

    [Fact]
    public void Disable_zeroes_and_hides_it_until_enabled()
    {
        var (ui, stick, _) = Stick();
        using (ui)
        {
            ui.Input.Press(Key.D);
            ui.Step();
            stick.Disable();
            // Read before another frame runs: Disable itself zeroes the direction, and the step
            // after it shows that the key still held down does not bring it back.
            Assert.Equal(Vector2.Zero, stick.Direction);
            ui.Step();
            Assert.Equal(Vector2.Zero, stick.Direction);
            Assert.False(stick.Background!.SceneObject.ActiveSelf);

            ui.Input.MoveMouse(new Vector2(300, 200));
            ui.Input.SetMouseButton(0, true);
            ui.Step();
            ui.Input.MoveMouse(new Vector2(350, 200));
            ui.Step();
            Assert.Equal(Vector2.Zero, stick.Direction);

            // The mouse is released before enabling, so the key D, held since the start, is what
            // steers afterwards and gives (1, 0).
            ui.Input.SetMouseButton(0, false);
            stick.Enable();
            ui.Step();
            Assert.Equal(new Vector2(1, 0), stick.Direction);
            Assert.True(stick.Background.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void One_finger_steers_while_another_taps_a_button()
    {
        var (ui, stick, _) = Stick();
        using (ui)
        {
            var img = ui.Box("Boost", new Vector2(1100, 150), new Vector2(120, 120));
            var button = img.SceneObject.AddComponent<Button>();
            var clicks = 0;
            button.OnClick.AddListener(() => clicks++);
            ui.Step();
            ui.Input.SetTouches(new Vector2(300, 200));
            ui.Step();
            // SetTouches takes the whole set of fingers for the frame: the first moves 60 units
            // up, for a tilt of 0.6, while a second lands on the button.
            ui.Input.SetTouches(new Vector2(300, 260), new Vector2(1100, 150));
            ui.Step();
            // Leaving the second finger out lifts it, which completes the click, and the first
            // must keep its own press and tilt.
            ui.Input.SetTouches(new Vector2(300, 260));
            ui.Step();

            Assert.Equal(1, clicks);
            Assert.Equal(new Vector2(0, 0.6f), stick.Direction);
        }
    }
}
