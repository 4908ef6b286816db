/*
 * Drives a ball through static boxes and records what its collision and trigger callbacks receive,
 * to check that reused pair objects carry nothing over between pairs or steps. The first test
 * presses the ball into a corner and compares the Collision objects by reference. The second sends
 * it through a row of triggers into a wall, so that pairs end and begin repeatedly, and compares
 * the exact order of events.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// The physics refills one <see cref="Collision"/> per pair and side on every step: each callback still sees the
/// pair's own other collider and this step's contacts, and two pairs never share an object.
/// </summary>
public sealed class CollisionReuseTests
{
    private sealed class StayLog : Behaviour
    {
        /// <summary>
        /// The counts and normals are copied during the callback because Seen is refilled later;
        /// reading them from it after the run would not show the step they belong to.
        /// </summary>
        public readonly List<(Collision Seen, string Other, int Contacts, float NormalX, float NormalZ)> Stays = [];

        protected internal override void OnCollisionStay(Collision collision)
        {
            // With no contact the normal is zero, which then fails the 0.9 checks of the test.
            var n = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero;
            Stays.Add((collision, collision.Collider.Name, collision.ContactCount, n.X, n.Z));
        }
    }

    [Fact]
    public void A_ball_held_in_a_corner_sees_each_wall_through_its_own_refilled_collision_every_step()
    {
        using var s = new PhysicsScene();
        s.Box("North", new Vector3(0, 0, 1.2f), new Vector3(4, 2, 1));
        s.Box("East", new Vector3(1.2f, 0, 0), new Vector3(1, 2, 4));
        var ball = s.Ball("Ball", new Vector3(0, 0, 0), radius: 0.5f);
        // The wall faces are at 0.7 and the radius is 0.5, so the ball travels 0.2 on each axis
        // before it is held by both walls.
        ball.SceneObject.AddComponent<VelocityDriver>().Velocity = new Vector3(3, 0, 3);
        var log = ball.SceneObject.AddComponent<StayLog>();
        s.Run(40);

        var north = log.Stays.Where(x => x.Other == "North").ToList();
        var east = log.Stays.Where(x => x.Other == "East").ToList();
        Assert.True(north.Count > 10 && east.Count > 10, $"{north.Count} stays on North, {east.Count} on East");
        Assert.All(north, x => Assert.Same(north[0].Seen, x.Seen));
        Assert.All(east, x => Assert.Same(east[0].Seen, x.Seen));
        Assert.NotSame(north[0].Seen, east[0].Seen);
        // the contacts of each callback are that wall's, not the other pair's left over in a shared object
        Assert.All(north, x => Assert.True(x.Contacts > 0 && MathF.Abs(x.NormalZ) > 0.9f, $"North normal {x.NormalX},{x.NormalZ}"));
        Assert.All(east, x => Assert.True(x.Contacts > 0 && MathF.Abs(x.NormalX) > 0.9f, $"East normal {x.NormalX},{x.NormalZ}"));
    }

    private sealed class EnterContacts : Behaviour
    {
        public readonly List<(string Other, int Contacts)> Enters = [];
        protected internal override void OnCollisionEnter(Collision collision) => Enters.Add((collision.Collider.Name, collision.ContactCount));
    }

    [Fact]
    public void Pairs_used_again_after_their_exits_report_each_overlap_and_contact_of_their_own()
    {
        using var s = new PhysicsScene();
        // Centres are 2, 4.5, 7 and 9.5, leaving gaps of 1.5. The ball is 1 wide, so it leaves one
        // zone (at x = 3 for the first) before it enters the next (at 3.5), which fixes the order
        // of events.
        for (var i = 0; i < 4; i++) s.Box($"Zone {i}", new Vector3(2 + 2.5f * i, 0, 0), Vector3.One, trigger: true);
        s.Box("Wall", new Vector3(13, 0, 0), new Vector3(1, 4, 4));
        var ball = s.Ball("Ball", Vector3.Zero);
        var driver = ball.SceneObject.AddComponent<VelocityDriver>();
        driver.Velocity = new Vector3(5, 0, 0);
        s.Listen(ball.SceneObject);
        var enters = ball.SceneObject.AddComponent<EnterContacts>();
        var zone3 = s.Runtime.Scenes.Active.RootObjects.First(o => o.Name == "Zone 3");
        // the last zone is switched off while the ball is in it, and on again: one exit, then a fresh enter
        for (var step = 0; step < 200 && ball.Transform.Position.X < 9.5f; step++) s.Run();
        // The ball is near 9.5 and overlaps this zone until about 10.5, so it is still inside when
        // the zone returns two steps later.
        zone3.SetActive(false);
        s.Run(2);
        zone3.SetActive(true);
        s.Run(60);

        // Stays are left out because their number depends on the step count; only enters and exits
        // have a fixed sequence.
        var events = s.Log.Where(l => !l.Contains("Stay")).ToList();
        Assert.Equal(
        [
            "Ball:TriggerEnter:Zone 0", "Ball:TriggerExit:Zone 0", "Ball:TriggerEnter:Zone 1", "Ball:TriggerExit:Zone 1",
            "Ball:TriggerEnter:Zone 2", "Ball:TriggerExit:Zone 2", "Ball:TriggerEnter:Zone 3", "Ball:TriggerExit:Zone 3",
            "Ball:TriggerEnter:Zone 3", "Ball:TriggerExit:Zone 3", "Ball:CollisionEnter:Wall",
        ], events);
        Assert.Single(enters.Enters);
        Assert.True(enters.Enters[0].Contacts > 0);
        Assert.All(s.Log.Where(l => l.Contains("Stay")), l => Assert.StartsWith("Ball:", l));
    }
}
