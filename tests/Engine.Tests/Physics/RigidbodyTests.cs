/*
 * Checks how bodies move, collide and rest when the world is stepped at 0.02 seconds a step.
 * Expected positions come from speed times time, and resting places from box faces plus the ball's
 * radius. Tests of pushing use a VelocityDriver, which sets the velocity anew in each fixed step,
 * so a wall has to stop the body repeatedly. Tests of events attach listeners before stepping and
 * then read the scene's shared log.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Puts a ball at the origin and a wall whose face is at x = 2.5. The wall reaches 20 units
    /// either way along z, so a ball sliding along it does not run off the end. The caller must
    /// dispose the returned scene.
    /// </summary>
    private static (PhysicsScene Scene, Rigidbody Ball, VelocityDriver Driver) BallAndWall(Vector3 velocity)
    {
        var s = new PhysicsScene();
        s.Box("Wall", new Vector3(3, 0, 0), new Vector3(1, 10, 40));
        var ball = s.Ball("Ball", Vector3.Zero);
        var driver = ball.SceneObject.AddComponent<VelocityDriver>();
        driver.Velocity = velocity;
        return (s, ball, driver);
    }

    [Fact]
    public void A_body_pushed_into_a_wall_stops_at_it()
    {
        var (s, ball, _) = BallAndWall(new Vector3(5, 0, 0));
        // A deconstructed tuple cannot be declared with using, so this second variable takes care
        // of the disposal.
        using var _s = s;
        var maxX = 0f;
        // At 0.1 units a step the ball reaches the wall after about 20 steps, and the other 40
        // keep pressing it in. The largest x is recorded each step because the final position
        // would not show a brief push into the wall.
        for (var i = 0; i < 60; i++)
        {
            s.Run();
            maxX = MathF.Max(maxX, ball.Transform.Position.X);
        }
        // the wall's face is at x = 2.5 and the ball's radius 0.5
        Assert.InRange(ball.Transform.Position.X, 1.95f, 2.02f);
        Assert.True(maxX < 2.1f, $"ball went to {maxX}");
        Assert.Equal(0, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_body_sliding_diagonally_into_a_wall_keeps_the_parallel_component()
    {
        var (s, ball, _) = BallAndWall(new Vector3(5, 0, 5));
        using var _s = s;
        s.Run(50);
        // one second: 5 units along the wall, stopped across it
        Assert.InRange(ball.Transform.Position.X, 1.95f, 2.02f);
        Assert.InRange(ball.Transform.Position.Z, 4.8f, 5.05f);
    }

    [Fact]
    public void Hitting_a_wall_raises_collision_events_with_contact_points_on_both_objects()
    {
        var (s, ball, driver) = BallAndWall(new Vector3(5, 0, 0));
        using var _s = s;
        // Probe stands far from the ball and the wall and serves as a silent listener. Despite its
        // name, this variable holds Probe's log component and not the wall's.
        var wall = s.Listen(s.Box("Probe", new Vector3(0, 0, -10)));
        var ballLog = s.Listen(ball.SceneObject);
        var wallLog = s.Listen(s.Runtime.Scenes.Active.RootObjects.First(o => o.Name == "Wall"));
        s.Run(30);

        Assert.Contains("Ball:CollisionEnter:Wall", s.Log);
        Assert.Contains("Wall:CollisionEnter:Ball", s.Log);
        Assert.Contains("Ball:CollisionStay:Wall", s.Log);
        // The ball stays in contact for several steps, but the enter line may occur just once.
        Assert.Single(s.Log, "Ball:CollisionEnter:Wall");
        var hit = ballLog.Collisions[0];
        Assert.NotEmpty(hit.Contacts);
        var c = hit.Contacts[0];
        Assert.InRange(c.Point.X, 2.3f, 2.6f);
        // The normal points towards the object that receives the event: to -x for the ball and,
        // below, to +x for the wall.
        Assert.True(c.Normal.X < -0.9f, $"normal {c.Normal}");
        Assert.True(hit.RelativeVelocity.X > 1f, $"relative velocity {hit.RelativeVelocity}");
        Assert.True(wallLog.Collisions[0].Contacts[0].Normal.X > 0.9f);
        // Lines is the log shared by the listeners, so the check is that no line begins with
        // Probe, not that the list is empty.
        Assert.DoesNotContain(wall.Lines, l => l.StartsWith("Probe"));

        // Reversing the driver pulls the ball off the wall. The log is cleared first so that only
        // lines from the retreat are examined.
        driver.Velocity = new Vector3(-5, 0, 0);
        s.Log.Clear();
        s.Run(10);
        Assert.Contains("Ball:CollisionExit:Wall", s.Log);
        // A stay may still come before the exit, so the search begins at the exit line.
        Assert.DoesNotContain("Ball:CollisionStay:Wall", s.Log.SkipWhile(l => l != "Ball:CollisionExit:Wall"));
    }

    [Fact]
    public void Gravity_drops_a_body_onto_the_ground_and_frozen_axes_hold()
    {
        using var s = new PhysicsScene();
        s.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = s.Ball("Ball", new Vector3(0, 3, 0));
        ball.UseGravity = true;
        ball.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        // Unfrozen, this speed would carry the ball 6 units along x in the 2 seconds of the run,
        // still over the ground, so only the frozen axis can hold x at 0.
        ball.Velocity = new Vector3(3, 0, 0);
        s.Run(100);
        // The ground's top is at y = 0, so the ball rests at its radius, 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(0, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void Colliders_on_children_move_with_the_parent_body_and_a_kinematic_body_follows_its_transform()
    {
        using var s = new PhysicsScene();
        var root = s.Object("Cart");
        var child = s.Box("Bumper", new Vector3(1, 0, 0), parent: root.Transform);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 5);
        s.Run(10);
        // Ten steps of 0.02 seconds at speed 5 make 1 unit. The child has no body of its own and
        // must arrive at the same z.
        Assert.Equal(1, root.Transform.Position.Z, 2);
        Assert.Equal(1, child.Transform.Position.Z, 2);
        Assert.True(s.Physics.Raycast(new Vector3(1, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Same(child, hit.Collider.SceneObject);
        // The ray runs along the child's x. The box is centred at z = 1, so its face is at 0.5.
        Assert.Equal(0.5f, hit.Point.Z, 2);

        rb.IsKinematic = true;
        root.Transform.Position = new Vector3(0, 0, 10);
        s.Run(3);
        // Velocity was 5 along z before the switch. A drift in these three steps would show here
        // as 0.3 units.
        Assert.Equal(10, root.Transform.Position.Z, 3);
        Assert.True(s.Physics.Raycast(new Vector3(1, 0, 0), Vector3.UnitZ, out hit));
        Assert.Equal(9.5f, hit.Point.Z, 2);
    }

    [Fact]
    public void An_impulse_torque_spins_a_free_body_and_forces_accelerate_it()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("Ball", Vector3.Zero);
        // Ball freezes rotation, so it has to be released before a torque can spin the body.
        // Angular drag is set to zero so that it takes nothing from the spin.
        ball.FreezeRotation = false;
        ball.AngularDrag = 0;
        ball.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        ball.AddForce(new Vector3(10, 0, 0));
        s.Run();
        Assert.True(ball.AngularVelocity.Y > 0.5f, $"{ball.AngularVelocity}");
        // A force of 10 acting for one step of 0.02 seconds gives 0.2 at mass 1. Were it applied
        // as an impulse, the speed would be 10.
        Assert.Equal(0.2f, ball.Velocity.X, 3);
    }

    [Fact]
    public void The_same_inputs_give_the_same_positions()
    {
        // Builds a new scene on each call, so the two runs share no bodies. The balls are
        // staggered sideways by less than their width, which makes them strike one another while
        // falling and puts collision solving into the comparison.
        static string Run()
        {
            using var s = new PhysicsScene();
            s.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 6; i++)
            {
                var b = s.Ball($"B{i}", new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.1f));
                b.UseGravity = true;
                b.FreezeRotation = false;
                bodies.Add(b);
            }
            s.Run(120);
            // The round-trip format keeps the full precision of each float, so even a tiny
            // difference makes the strings unequal.
            return string.Join(";", bodies.Select(b => b.Transform.Position.ToString("R", null)));
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Instantiated_copies_of_a_body_join_the_world_on_their_own()
    {
        using var s = new PhysicsScene();
        var template = SceneObject.CreateTemplate("Crate");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        var rb = template.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var placed = s.Object("Placed");
        placed.AddComponent<BoxCollider>();
        placed.AddComponent<Rigidbody>().UseGravity = false;

        var a = Templates.Instantiate(template, s.Runtime.Scenes.Active, null, new Vector3(0, 0, 5), null);
        var b = Templates.Instantiate(placed, s.Runtime.Scenes.Active, null, new Vector3(0, 0, 10), null);
        // Only this copy is set in motion. If copies shared a body with each other or with their
        // source, b or placed would move along x too.
        a.GetComponent<Rigidbody>()!.Velocity = new Vector3(1, 0, 0);
        s.Run(50);

        Assert.Equal(1, a.Transform.Position.X, 2);
        Assert.Equal(0, b.Transform.Position.X, 3);
        Assert.Equal(0, placed.Transform.Position.X, 3);
        // At x = 1 the ray passes beside placed, whose box ends at 0.5, and meets the copy that
        // moved there.
        Assert.True(s.Physics.Raycast(new Vector3(1, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Same(a, hit.Collider.SceneObject);
        Assert.Same(a.GetComponent<Rigidbody>(), hit.Rigidbody);
        // Starting at z = 7 skips the first copy at z = 5 and reaches the second at z = 10.
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 7), Vector3.UnitZ, out hit));
        Assert.Same(b, hit.Collider.SceneObject);
        // Placed and the two copies make three; the template's own collider is not in the world.
        Assert.Equal(3, s.Physics.ColliderCount);
    }

    [Fact]
    public void A_body_resting_on_a_box_falls_when_the_box_is_dug_away()
    {
        using var s = new PhysicsScene();
        var floor = s.Object("Floor");
        var under = s.Box("Under", new Vector3(0, -0.5f, 0), parent: floor.Transform);
        s.Box("Beside", new Vector3(3, -0.5f, 0), parent: floor.Transform);
        var ball = s.Ball("Ball", new Vector3(0, 0.5f, 0));
        ball.UseGravity = true;
        // Four seconds let the ball come fully to rest, so that removing its support has to set a
        // resting body moving again.
        s.Run(200);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);

        // Only the box beneath is destroyed. Its parent and the neighbour, which starts at x =
        // 2.5, remain and must not hold the ball up.
        under.Destroy();
        s.Run(25);
        Assert.True(ball.Transform.Position.Y < 0, $"ball stayed at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void A_body_at_rest_keeps_one_contact_going_for_as_long_as_it_rests()
    {
        using var s = new PhysicsScene();
        var ground = s.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = s.Ball("Ball", new Vector3(0, 0.6f, 0));
        ball.UseGravity = true;
        s.Listen(ball.SceneObject);
        s.Run(300);
        Assert.Single(s.Log, "Ball:CollisionEnter:Ground");
        Assert.DoesNotContain("Ball:CollisionExit:Ground", s.Log);
        // There is one stay per step of contact. The enter uses up one of the 300 steps, so 299 is
        // the upper limit, and the short fall from 0.1 above the ground takes a few more.
        Assert.InRange(s.Log.Count(l => l == "Ball:CollisionStay:Ground"), 290, 299);
    }

    [Fact]
    public void A_capsule_walking_over_a_tile_of_boxes_touches_each_box_once_without_flicker()
    {
        using var s = new PhysicsScene();
        var tile = s.Object("Tile");
        for (var x = 0; x < 6; x++)
            for (var z = 0; z < 3; z++)
                s.Box($"Cube {x},{z}", new Vector3(x, 0, z), parent: tile.Transform);
        var player = s.Object("Player");
        player.Transform.Position = new Vector3(0, 0.5f, 1);
        var capsule = player.AddComponent<CapsuleCollider>();
        // With height 1.6 and its centre 0.8 up, the capsule's bottom is at the player's origin,
        // which starts at y = 0.5, the top of the cubes.
        capsule.Center = new Vector3(0, 0.8f, 0);
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        player.AddComponent<Rigidbody>().FreezeRotation = true;
        var driver = player.AddComponent<VelocityDriver>();
        // Keeps the vertical speed that gravity gives instead of overwriting it, so the player
        // stays pressed to the floor while walking.
        driver.KeepFalling = true;
        s.Listen(player);
        s.Run(20);
        driver.Velocity = new Vector3(5, 0, 0);
        s.Run(44);

        // 44 steps of 0.1 units make 4.4.
        Assert.InRange(player.Transform.Position.X, 4.3f, 4.45f);
        var enters = s.Log.Where(l => l.StartsWith("Player:CollisionEnter")).ToList();
        // A box left and touched again would appear twice, so equality with the distinct list
        // rules out flicker.
        Assert.Equal(enters.Distinct(), enters);
        // Cube 4 ends at x = 4.5, so a walk from 0 to 4.4 meets cubes 0 to 4 of the middle row and
        // no others.
        Assert.Equal(5, enters.Count);
        Assert.InRange(s.Log.Count(l => l.StartsWith("Player:CollisionStay")), 60, 80);
    }
}
