/*
 * Drives SmoothMoveToTransform flights, VelocityAdder throws and VelocityPlusGoToPlayer launches
 * inside an EconomyScene. A test builds its objects through the shared field s, starts a movement,
 * advances the scene with Step, StepFor or StepUntil, then checks position, arrivals and active
 * state. Movement needs those steps, so a check placed straight after a Begin call sees the
 * starting state. xUnit builds a new instance of the class for each case, so scenes are not shared
 * between tests and Dispose ends each one.
 */
using System.Numerics;
using Delvrun;
using Engine;

namespace Game.Tests.Economy;

public sealed class FlightTests : IDisposable
{
    private readonly EconomyScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Leaves the component's fields at their defaults, so a test that wants another duration,
    /// delay or disableOnFinish sets it before starting the flight.
    /// </summary>
    private SmoothMoveToTransform Flyer(Vector3 at, Transform? parent = null)
    {
        var so = s.Build("Flyer", _ => { }, at, parent);
        return so.AddComponent<SmoothMoveToTransform>();
    }

    [Fact]
    public void A_flight_of_no_duration_and_no_delay_lands_one_frame_after_the_call_and_reports_once()
    {
        // The holder stands away from the origin so that world and local positions differ: the
        // flyer must read (1, 0, 0) under a parent at (5, 0, 0), and must have no parent once it
        // has landed.
        var holder = s.Object("Holder", new(5, 0, 0));
        var flyer = Flyer(new(1, 0, 0), holder.Transform);
        var arrivals = 0;
        flyer.OnFinishMovement += m => { arrivals++; Assert.Same(flyer, m); };
        var target = s.Object("Target", new(3, 4, 5)).Transform;

        flyer.BeginMovementCustom(target, 0, 0);
        Assert.Equal(0, arrivals);
        Assert.Equal(new Vector3(1, 0, 0), flyer.Transform.Position);

        s.Step();
        Assert.Equal(1, arrivals);
        Assert.Equal(new Vector3(3, 4, 5), flyer.Transform.Position);
        Assert.Null(flyer.Transform.Parent);
        Assert.False(flyer.SceneObject.ActiveSelf);

        // Ten further frames would expose a second report from the same flight.
        s.Step(10);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void The_glide_follows_smoothstep_in_game_time_and_lands_on_a_moving_target()
    {
        var flyer = Flyer(Vector3.Zero);
        // By default a landing deactivates the object, as the first test checks; this one needs it
        // active at the end.
        flyer.disableOnFinish = false;
        var target = s.Object("Target", new(10, 0, 0)).Transform;
        flyer.BeginMovementCustom(target, 1f, 0f);
        s.Step(); // the zero delay ends; the glide starts at this frame's game time
        var start = s.GameTime;

        // A quarter of the way, 3/16 - 2/64 = 0.15625, so 1.5625 of the 10 units; a linear glide
        // would already be at 2.5.
        s.StepUntil(start + 0.25f);
        Assert.Equal(10 * 0.15625f, flyer.Transform.Position.X, 2); // 3u^2 - 2u^3 at u = 1/4
        s.StepUntil(start + 0.5f);
        Assert.Equal(5f, flyer.Transform.Position.X, 2);

        // Moving the target in mid-glide shows that its position is followed during the flight,
        // not taken once at the start. The extra 0.05 s below lets the one-second glide run out.
        target.Position = new(0, 0, 20);
        s.StepUntil(start + 1.05f);
        Assert.Equal(new Vector3(0, 0, 20), flyer.Transform.Position);
        Assert.True(flyer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void At_time_scale_zero_the_real_time_delay_passes_but_the_glide_does_not_advance()
    {
        var flyer = Flyer(Vector3.Zero);
        var arrived = false;
        flyer.OnFinishMovement += _ => arrived = true;
        // Time is stopped before the call, so no game time can reach the glide while the 0.2 s
        // delay runs out in real time.
        s.Runtime.Time.TimeScale = 0;
        flyer.BeginMovementCustom(new Vector3(10, 0, 0), 0.5f, 0.2f);

        s.Step(100); // a whole real second
        Assert.False(arrived);
        Assert.Equal(Vector3.Zero, flyer.Transform.Position);

        s.Runtime.Time.TimeScale = 1;
        // The first 0.3 s is short of the 0.5 s glide. The second makes 0.6 s, enough for the
        // glide alone but not for delay and glide together (0.7 s), so arriving here proves that
        // the delay was used up during the pause.
        s.StepFor(0.3f);
        Assert.False(arrived);
        s.StepFor(0.3f);
        Assert.Equal(new Vector3(10, 0, 0), flyer.Transform.Position);
        Assert.True(arrived);
    }

    [Fact]
    public void A_flight_ends_without_arrival_when_its_target_is_destroyed_or_its_object_deactivated()
    {
        var a = Flyer(Vector3.Zero);
        var b = Flyer(Vector3.Zero);
        var arrivals = 0;
        a.OnFinishMovement += _ => arrivals++;
        b.OnFinishMovement += _ => arrivals++;
        var target = s.Object("Target", new(10, 0, 0));
        a.BeginMovementCustom(target.Transform, 0.5f, 0);
        b.BeginMovementCustom(new Vector3(10, 0, 0), 0.5f, 0);
        // Both flights are now 0.1 s into their 0.5 s, so each is cut off in mid-air.
        s.StepFor(0.1f);

        target.Destroy();
        b.SceneObject.SetActive(false);
        s.StepFor(1f);
        Assert.Equal(0, arrivals);
        // The interrupted flyer stays where it was: neither sent back to 0 nor snapped to the
        // target's 10.
        Assert.True(a.Transform.Position.X is > 0 and < 10);
    }

    [Fact]
    public void Flights_one_after_another_and_two_at_once_on_one_object_each_land_once_where_they_were_sent()
    {
        var flyer = Flyer(Vector3.Zero);
        flyer.disableOnFinish = false;
        var landed = new List<Vector3>();
        flyer.OnFinishMovement += m => landed.Add(m.Transform.Position);
        // Each round needs 0.05 + 0.2 = 0.25 s, so 0.4 s always completes it before the next one
        // starts.
        for (var i = 1; i <= 3; i++)
        {
            // a flight started from the last one's arrival takes a used flight and runs it from the start
            flyer.BeginMovementCustom(new Vector3(i, 0, 0), 0.2f, 0.05f);
            s.StepFor(0.4f);
            Assert.Equal(i, landed.Count);
            Assert.Equal(new Vector3(i, 0, 0), landed[^1]);
        }
        // one stopped half way leaves nothing behind for the next
        flyer.BeginMovementCustom(new Vector3(0, 0, 9), 0.5f, 0);
        s.StepFor(0.2f);
        flyer.SceneObject.SetActive(false);
        flyer.SceneObject.SetActive(true);
        // Two flights overlap on one object, and each must report. With the three from the loop
        // that makes five landings; a sixth would mean that the stopped flight towards z = 9 had
        // carried on.
        flyer.BeginMovementCustom(new Vector3(0, 0, -9), 0.2f, 0);
        flyer.BeginMovementCustom(new Vector3(0, 0, -9), 0.3f, 0);
        s.StepFor(0.5f);
        Assert.Equal(5, landed.Count);
        Assert.All(landed[3..], p => Assert.Equal(new Vector3(0, 0, -9), p));
    }

    [Fact]
    public void A_copy_of_a_flyer_that_has_flown_flies_itself_and_leaves_the_original_where_it_landed()
    {
        var flyer = Flyer(Vector3.Zero);
        flyer.disableOnFinish = false;
        flyer.BeginMovementCustom(new Vector3(1, 0, 0), 0, 0);
        s.Step(2); // landed: its flight body is kept for the next flight
        var copy = Templates.Instantiate(flyer, flyer.Scene!);
        var copyArrivals = 0;
        // The handler is added to the copy alone, and the two flights go to different places, so
        // state shared between copy and original would show as a wrong sender, count or position.
        copy.OnFinishMovement += m => { copyArrivals++; Assert.Same(copy, m); };

        copy.BeginMovementCustom(new Vector3(0, 0, 7), 0, 0);
        flyer.BeginMovementCustom(new Vector3(0, 3, 0), 0, 0);
        s.Step(2);

        Assert.Equal(1, copyArrivals);
        Assert.Equal(new Vector3(0, 0, 7), copy.Transform.Position);
        Assert.Equal(new Vector3(0, 3, 0), flyer.Transform.Position);
    }

    [Fact]
    public void Flying_to_the_player_uses_the_inventory_owner()
    {
        s.Player.Transform.Position = new(2, 0, 2);
        var flyer = Flyer(Vector3.Zero);
        // BeginMovementToPlayer takes no arguments; timing comes from these fields, and 0.1 + 0.2
        // s fits within the 0.5 s stepped below.
        flyer.duration = 0.2f;
        flyer.delay = 0.1f;
        flyer.BeginMovementToPlayer();
        s.StepFor(0.5f);
        Assert.Equal(new Vector3(2, 0, 2), flyer.Transform.Position);
        Assert.False(flyer.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With random false, x and z are the exact velocity and may be negative. With random true they
    /// are limits on its magnitude, so they must not be negative, and a limit of 0 pins that axis
    /// to 0.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Throws => new()
    {
        // random, y, max x, max z, spin
        { false, 3, 1, -2, 0 },
        { true, 4, 0, 0, 0 },
        { true, 2, 3, 5, 0 },
        { true, 2, 3, 5, 10 },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_throw_sets_the_bodys_velocity_within_its_bounds_and_spins_only_with_an_intensity(bool random, float y, float x, float z, float spin)
    {
        var throwers = new List<VelocityAdder>();
        // Twenty throws per row sample the random range repeatedly instead of trusting one draw.
        for (var i = 0; i < 20; i++)
        {
            var thrower = s.Object("Thrown").AddComponent<VelocityAdder>();
            thrower.isRandom = random;
            thrower.YVelocity = y;
            thrower.MaxXVelocity = x;
            thrower.MaxZVelocity = z;
            thrower.RotationIntensity = spin;
            thrower.AddVelocity();
            // Read before any physics step, so the value is what AddVelocity set, untouched by the
            // simulation.
            var v = thrower.body!.Velocity;
            Assert.Equal(y, v.Y);
            if (random)
            {
                Assert.InRange(MathF.Abs(v.X), 0, x);
                Assert.InRange(MathF.Abs(v.Z), 0, z);
            }
            else
            {
                Assert.Equal(new Vector3(x, y, z), v);
            }
            Assert.Same(thrower.body, thrower.GetComponent<Rigidbody>());
            throwers.Add(thrower);
        }
        s.StepFor(0.05f); // the spin impulse acts in the next physics step
        Assert.All(throwers, t => Assert.Equal(spin != 0, t.body!.AngularVelocity.Length() > 1e-3f));
    }

    [Fact]
    public void A_pickup_launches_its_visual_to_the_player_and_hides_itself_and_does_nothing_without_a_visual()
    {
        // objVisual is left unset here, and the object must then stay active.
        var empty = s.Object("Empty").AddComponent<VelocityPlusGoToPlayer>();
        empty.BeginExplosionEffect();
        Assert.True(empty.SceneObject.ActiveSelf);

        s.Player.Transform.Position = new(0, 0, 5);
        var pickup = s.Object("Key", new(0, 1, 0));
        // The visual starts as a child of the pickup, which deactivates itself; unless detached it
        // would be hidden along with its parent and could not be seen flying.
        var visual = new SceneObject("KeyVisual", pickup.Transform);
        var launcher = pickup.AddComponent<VelocityPlusGoToPlayer>();
        launcher.objVisual = visual;
        launcher.animationDelay = 0.1f;
        launcher.animationDuration = 0.2f;
        launcher.YVelocity = 3;
        launcher.BeginExplosionEffect();

        Assert.False(pickup.ActiveSelf);
        Assert.Null(visual.Transform.Parent);
        Assert.Equal(3, visual.GetComponent<VelocityAdder>()!.body!.Velocity.Y);
        // Delay and flight take 0.3 s, so after 0.5 s the visual has landed on the player,
        // whatever the throw did to it first.
        s.StepFor(0.5f);
        Assert.Equal(new Vector3(0, 0, 5), visual.Transform.Position);
        Assert.False(visual.ActiveSelf);
    }
}
