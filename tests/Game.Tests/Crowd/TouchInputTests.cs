/*
 * Drives simulated mouse input through the touch components and checks the taps, swipes, moves and
 * 3D hit points that come out. The 2D tests build a Harness with Sources, attach a Gestures
 * recorder to the static events of TouchHandler2D, and only then press, move and release. Input
 * calls only set the pointer state; the Step after them lets the components read it. Because the
 * events are static, the recorder is declared after its harness, so it is disposed first and
 * detaches itself.
 */
using System.Numerics;
using Corvane.ZuntUtils;
using Engine;

namespace Game.Tests.Crowd;

public sealed class TouchInputTests
{
    private sealed class Gestures : IDisposable
    {
        public int Taps;
        public int Swipes;
        public readonly List<(float Time, Vector2 Delta)> Moves = [];
        private readonly Harness h;

        public Gestures(Harness harness)
        {
            h = harness;
            // Static events keep their handlers after a test ends. Named methods, unlike fresh
            // lambdas, let Dispose remove exactly these handlers; otherwise this recorder would
            // still receive the gestures of later tests.
            TouchHandler2D.OnTapped += Tapped;
            TouchHandler2D.OnSwipe += Swiped;
            TouchHandler2D.OnMove += Moved;
        }

        private void Tapped() => Taps++;
        private void Swiped() => Swipes++;
        private void Moved(Vector2 d) => Moves.Add((h.Time.GameTime, d));

        public void Dispose()
        {
            TouchHandler2D.OnTapped -= Tapped;
            TouchHandler2D.OnSwipe -= Swiped;
            TouchHandler2D.OnMove -= Moved;
        }
    }

    private static Harness Sources(bool hasTapMaxDuration = true)
    {
        var h = new Harness();
        h.Add<TouchInput2D>();
        h.Add<TouchHandler2D>(setup: t => t.hasTapMaxDuration = hasTapMaxDuration);
        h.Step();
        return h;
    }

    [Fact]
    public void A_quick_press_is_a_tap_even_after_moves()
    {
        using var h = Sources();
        using var g = new Gestures(h);
        h.Input.MoveMouse(new Vector2(100, 100));
        h.Input.SetMouseButton(0, true);
        h.Step();
        for (var i = 1; i <= 5; i++)
        {
            h.Input.MoveMouse(new Vector2(100 + 10 * i, 100));
            h.Step();
        }
        h.Input.SetMouseButton(0, false);
        h.Step();
        // The pointer travels 50 pixels over five steps while pressed and the release still counts
        // as one tap, so movement alone does not cancel a tap.
        Assert.Equal(1, g.Taps);
        Assert.True(g.Swipes > 0);
    }

    [Fact]
    public void A_long_press_is_no_tap_and_moves_start_after_four_fifths_of_the_tap_limit()
    {
        using var h = Sources();
        using var g = new Gestures(h);
        h.Input.MoveMouse(new Vector2(100, 100));
        h.Input.SetMouseButton(0, true);
        h.Step();
        var start = h.Time.GameTime;
        for (var i = 1; i <= 30; i++)
        {
            h.Input.MoveMouse(new Vector2(100 + i, 100));
            h.Step();
        }
        h.Input.SetMouseButton(0, false);
        h.Step();
        Assert.Equal(0, g.Taps);
        Assert.NotEmpty(g.Moves);
        // The tap limit is 0.2 seconds, and 0.8 * 0.2 = 0.16. The 1e-4 absorbs rounding in the
        // summed step times.
        Assert.True(g.Moves[0].Time - start > 0.16f - 1e-4f, $"first move after {g.Moves[0].Time - start} s");
        // The pointer moves one pixel per step, so the first reported move must be that step's own
        // change, not the distance gathered during the wait.
        Assert.All(g.Moves, m => Assert.Equal(new Vector2(1, 0), m.Delta));
    }

    [Fact]
    public void A_held_still_pointer_keeps_reporting_but_stops_swiping()
    {
        using var h = Sources(hasTapMaxDuration: false);
        using var g = new Gestures(h);
        h.Input.MoveMouse(new Vector2(100, 100));
        h.Input.SetMouseButton(0, true);
        h.Step();
        h.Input.MoveMouse(new Vector2(120, 100));
        h.Step(10);
        // The pointer jumps 20 pixels once and then rests: all ten steps report a move, but
        // swiping ends after two.
        Assert.Equal(10, g.Moves.Count);
        Assert.Equal(2, g.Swipes);
    }

    [Fact]
    public void A_second_source_destroys_itself()
    {
        using var h = Sources();
        var second = h.Add<TouchInput2D>();
        h.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.NotSame(second, TouchInput2D.instance);
    }

    [Fact]
    public void The_3d_source_reports_the_hit_point_or_the_origin()
    {
        using var h = new Harness();
        var cam = h.Add<Camera>("Camera", new Vector3(0, 10, 0));
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        var source = h.Add<TouchInput3D>(setup: s => s.mainCamera = cam);
        h.Step();
        var centre = new Vector2(h.Runtime.Screen.Width / 2f, h.Runtime.Screen.Height / 2f);
        Assert.Equal(Vector3.Zero, source.Project(centre));

        var ground = h.Object("Ground", new Vector3(2, -0.5f, 0));
        // The top face lies at -0.5 + 1 / 2 = 0. The camera looks straight down from (0, 10, 0),
        // so the hit has x = 0 although the box is centred at x = 2.
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        h.StepPhysics();
        h.Input.MoveMouse(centre);
        h.Input.SetMouseButton(0, true);
        h.Step();
        Assert.True(TouchInput3D.inputStarted);
        Assert.Equal(0f, TouchInput3D.GetStartPosition3D().Y, 3);
        Assert.Equal(0f, TouchInput3D.GetStartPosition3D().X, 3);
    }
}
