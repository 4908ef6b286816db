/*
 * Checks that the physics step recovers from bad state: a non-finite velocity or position is
 * undone with a single warning, and an exception inside the step is logged while later steps still
 * run. Each test starts from Moving, which sets a ball going at one unit per second and collects
 * log messages, then breaks something and looks at both the ball and the log.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>The step's last line of defence: a body never leaves a step with a non-finite state, and a failing step does not stop the game.</summary>
public sealed class NonFiniteStateTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it, which each test does with a using
    /// declaration.
    /// </summary>
    private static (PhysicsScene, Rigidbody, VelocityDriver, List<LogMessage>) Moving()
    {
        var s = new PhysicsScene();
        var ball = s.Ball("Runaway", Vector3.Zero);
        var driver = ball.SceneObject.AddComponent<VelocityDriver>();
        driver.Velocity = new Vector3(1, 0, 0);
        var lines = new List<LogMessage>();
        s.Runtime.Log.MessageLogged += lines.Add;
        return (s, ball, driver, lines);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_body_driven_to_a_non_finite_velocity_is_put_back_at_rest_with_one_warning(float bad)
    {
        var (s, ball, driver, lines) = Moving();
        using var _ = s;
        s.Run(10);
        // The last good position, which the body must return to exactly, however many bad steps
        // follow.
        var before = ball.Transform.Position;
        Assert.True(before.X > 0.1f);

        // Z stays finite here, yet the body must not drift along it: the whole state is put back,
        // not just the bad component.
        driver.Velocity = new Vector3(bad, 0, 1);
        s.Run(100);
        Assert.Equal(before, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);
        // two seconds of it every step give one line, naming the body
        var warning = Assert.Single(lines, m => m.Level == LogLevel.Warning);
        Assert.Contains("'Runaway'", warning.Text);
        Assert.DoesNotContain(lines, m => m.Level == LogLevel.Error);

        // play goes on from there
        driver.Velocity = new Vector3(0, 0, 2);
        // 25 steps of 0.02 s at speed 2 cover one unit along Z, while X stays where the body was
        // put back.
        s.Run(25);
        Assert.Equal(before.X, ball.Transform.Position.X, 3);
        Assert.InRange(ball.Transform.Position.Z, 0.9f, 1.1f);
    }

    [Fact]
    public void A_teleport_to_a_non_finite_place_is_refused()
    {
        var (s, ball, driver, lines) = Moving();
        using var _ = s;
        driver.Velocity = Vector3.Zero;
        ball.Transform.Position = new Vector3(2, 0, 3);
        // This step makes the finite teleport the last good place, which the refused one must fall
        // back to.
        s.Run();
        ball.Transform.Position = new Vector3(float.NaN, 0, 0);
        s.Run();
        Assert.Equal(new Vector3(2, 0, 3), ball.Transform.Position);
        Assert.Single(lines, m => m.Level == LogLevel.Warning && m.Text.Contains("'Runaway'"));
    }

    [Fact]
    public void An_exception_in_the_step_is_logged_with_its_stack_and_the_next_steps_run()
    {
        var (s, ball, _, lines) = Moving();
        using var _s = s;
        var fail = true;
        // The handler stays subscribed and throws on each step until fail is cleared, so recovery
        // needs no new setup.
        s.Physics.Stepping += () =>
        {
            if (fail) throw new ArithmeticException("Function does not accept floating point Not-a-Number values.");
        };
        s.Run(20);
        // the first ones with their stack; the same fault again is only counted
        var errors = lines.Where(m => m.Level == LogLevel.Error).ToList();
        // Twenty steps fail, but only three error lines may appear.
        Assert.Equal(3, errors.Count);
        var error = errors[0];
        Assert.Contains("the physics step failed: ArithmeticException", error.Text);
        // The exception is thrown in a lambda of this test, so the test's name appears in the
        // stack trace.
        Assert.Contains(nameof(An_exception_in_the_step_is_logged_with_its_stack_and_the_next_steps_run), error.StackTrace);
        // The driver asks for speed 1 all along, but a failed step must not move the body.
        Assert.Equal(0f, ball.Transform.Position.X);

        fail = false;
        s.Run(50);
        // 50 steps of 0.02 s at speed 1 cover one unit, counted from the untouched start.
        Assert.InRange(ball.Transform.Position.X, 0.9f, 1.1f);
    }
}
