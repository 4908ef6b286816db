/*
 * Tests how stick input becomes movement, through the Mover with its speed modifiers and through
 * the separate PlayerCharacterController. Walker builds a canvas with a joystick and a body with
 * InputMovement and Mover; the tests then set the left stick on the harness and run physics steps.
 * Results are read from the Mover, the Rigidbody's velocity and the Animator's parameters.
 */
using System.Numerics;
using Corvane.Character;
using Delvrun;
using Engine;
using Engine.UI;
using Mover = Delvrun.Mover;
using VisualMover = Delvrun.VisualMover;

namespace Game.Tests.Movement;

public sealed class MovementTests
{
    /// <summary>
    /// A modifier that logs its tag on each call, which makes the order of the calls visible. Its
    /// log must be set before the first physics step.
    /// </summary>
    private sealed class Tagger : Behaviour, ISpeedModifier
    {
        public byte priority;
        public string tag = "";
        public List<string>? log;

        public Vector3 ChangeSpeed(Vector3 value)
        {
            log!.Add(tag);
            return value + Vector3.UnitX;
        }

        public byte GetSpeedPriority() => priority;
    }

    /// <summary>
    /// The extra components are added before InputMovement, so at equal priority they come first in
    /// component order. Mover is added last, when all of these modifiers are already on the object.
    /// Gravity is off so that only the movement code gives the body a velocity.
    /// </summary>
    private static (Harness H, Mover Mover, Joystick Stick) Walker(Action<SceneObject>? extra = null, bool normalize = true)
    {
        Mover mover = null!;
        Joystick stick = null!;
        var h = new Harness(scene =>
        {
            var canvas = UiObjects.Canvas(scene);
            stick = UiObjects.Joystick(canvas.Transform);
            canvas.SceneObject.AddComponent<JoystickInputManager>().joystick = stick;
            var so = scene.CreateObject("Walker");
            var body = so.AddComponent<Rigidbody>();
            body.UseGravity = false;
            extra?.Invoke(so);
            var input = so.AddComponent<InputMovement>();
            input.playerStats = new PlayerStatsSO { MovementSpeed = 5f };
            input.normalizeInput = normalize;
            mover = so.AddComponent<Mover>();
        });
        return (h, mover, stick);
    }

    [Fact]
    public void Speed_modifiers_run_by_priority_with_equal_priorities_in_component_order()
    {
        var log = new List<string>();
        var (h, mover, _) = Walker(so =>
        {
            // Added out of order on purpose: sorting gives zero (0), b1 and b2 (both 1), then late
            // (255). The two with priority 1 show that ties keep the order in which they were
            // added.
            foreach (var (tag, p) in new[] { ("late", (byte)255), ("b1", (byte)1), ("zero", (byte)0), ("b2", (byte)1) })
            {
                var t = so.AddComponent<Tagger>();
                t.tag = tag;
                t.priority = p;
                t.log = log;
            }
        });
        using var _h = h;
        h.StepPhysics();
        // Only the first four entries are compared, as each further pass over the modifiers would
        // log the tags again.
        Assert.Equal(["zero", "b1", "b2", "late"], log.Take(4));
        Assert.IsType<InputMovement>(mover.SpeedModifiers[3]); // priority 1, added after b2
    }

    [Fact]
    public void Locks_nest_and_extra_unlocks_stay_at_zero()
    {
        var (h, mover, _) = Walker();
        using var _h = h;
        mover.LockMovement();
        mover.LockMovement();
        // Two locks less one unlock leaves a count of 1, so movement is still locked. The third
        // unlock below finds the count at 0 and must not take it negative, or a later lock would
        // have no effect.
        mover.UnlockMovement();
        Assert.True(mover.IsMovementLocked);
        mover.UnlockMovement();
        mover.UnlockMovement();
        Assert.Equal(0, mover.MovementLock);
        Assert.False(mover.IsMovementLocked);
    }

    /// <summary>
    /// The dead zone includes its edge: a tilt of 0.25 gives nothing and 0.26 gives full speed.
    /// Without normalising, a tilt of 0.5 gives half speed.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, 0f)]
    [InlineData(0.26f, true, 1f)]
    [InlineData(0.5f, false, 0.5f)]
    public void The_tilt_counts_past_the_dead_zone_at_full_speed_or_as_given_without_normalising(float tilt, bool normalize, float expectedFraction)
    {
        var (h, mover, stick) = Walker(normalize: normalize);
        using var _h = h;
        h.Input.SetLeftStick(new Vector2(tilt, 0));
        h.StepPhysics(2);
        // CurrentSpeed is the distance for one physics step, so full speed is 5 times the fixed
        // step time. VelocityFactor turns that distance into the body's velocity.
        var full = 5f * h.Time.FixedDeltaTime;
        Assert.Equal(expectedFraction * full, mover.CurrentSpeed.X, 4);
        Assert.Equal(expectedFraction * full * Mover.VelocityFactor, mover.GetComponent<Rigidbody>()!.Velocity.X, 3);
    }

    [Fact]
    public void A_character_below_height_zero_is_put_back_at_zero()
    {
        var (h, mover, _) = Walker();
        using var _h = h;
        mover.Transform.Position = new Vector3(2, -0.4f, 3);
        h.Step();
        // Only the height is corrected; x and z must come through unchanged.
        Assert.Equal(new Vector3(2, 0, 3), mover.Transform.Position);
    }

    [Fact]
    public void While_locked_the_speed_parameter_is_zero_and_the_velocity_is_left_alone()
    {
        var (h, mover, stick) = Walker(so =>
        {
            // The animator sits on a child object, apart from the Mover, so VisualMover has to
            // reach it there.
            var visual = new SceneObject("Visual", so.Transform);
            visual.AddComponent<Animator>();
        });
        mover.SceneObject.AddComponent<VisualMover>();
        using var _h = h;
        h.Input.SetLeftStick(new Vector2(1, 0));
        h.StepPhysics(2);
        var animator = mover.GetComponentInChildren<Animator>()!;
        // Shows that the parameter was above zero while walking, so the zero after the lock means
        // something. The stick stays held throughout.
        Assert.True(animator.GetFloat(VisualMover.Speed) > 0);
        mover.LockMovement();
        h.StepPhysics(2);
        Assert.Equal(0f, animator.GetFloat(VisualMover.Speed));
        Assert.Equal(Vector3.Zero, mover.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void The_controller_stops_at_a_wall_just_ahead_and_walks_where_it_is_clear()
    {
        PlayerCharacterController controller = null!;
        var h = new Harness(scene =>
        {
            var canvas = UiObjects.Canvas(scene);
            canvas.SceneObject.AddComponent<JoystickInputManager>().joystick = UiObjects.Joystick(canvas.Transform);
            var wall = scene.CreateObject("Wall");
            wall.Layer = 10;
            // The box is 1 wide and centred at 0.75, so its near face is at x = 0.25, just ahead
            // of the walker at the origin.
            wall.Transform.Position = new Vector3(0.75f, 0, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            var so = scene.CreateObject("Walker");
            var body = so.AddComponent<Rigidbody>();
            body.UseGravity = false;
            so.AddComponent<Animator>();
            controller = so.AddComponent<PlayerCharacterController>();
            controller.rigidBody = body;
            // wallsLayer is a bit mask while the wall's Layer is an index, so layer 10 becomes bit
            // 10.
            controller.wallsLayer = 1 << 10;
            controller.animator = so.GetComponent<Animator>();
        });
        using var _h = h;
        var animator = controller.animator!;

        h.Input.SetLeftStick(new Vector2(1, 0));
        h.StepPhysics(3);
        Assert.False(animator.GetBool("Walk"));
        Assert.Equal(Vector3.Zero, controller.rigidBody!.Velocity);

        h.Input.SetLeftStick(new Vector2(-1, 0));
        h.StepPhysics(3);
        Assert.True(animator.GetBool("Walk"));
        // Away from the wall the walker moves at 2 along -x, the controller's own speed, as the
        // test sets none.
        Assert.Equal(-2f, controller.rigidBody.Velocity.X, 3);
    }
}
