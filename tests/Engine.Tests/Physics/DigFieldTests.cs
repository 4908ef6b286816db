/*
 * Drives a kinematic trigger capsule through a field of 10,000 boxes, which are destroyed as it
 * enters them, and checks the result against plain geometry. PathDriver moves the body and records
 * its position at each fixed step, while Digger counts entries and destroys the boxes. Afterwards
 * the test measures each box's distance to the recorded positions to decide whether it had to be
 * dug, must have been left, or was too close to call.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public sealed class DigFieldTests
{
    /// <summary>Moves its kinematic body along waypoints at a fixed speed each fixed step.</summary>
    private sealed class PathDriver : Behaviour
    {
        public Vector3[] Points = [];
        public float Speed = 5;
        /// <summary>
        /// Index of the waypoint being approached. It starts at 1 because the body is placed on the
        /// first point, and it equals Points.Length once the path is finished.
        /// </summary>
        public int Next = 1;
        public readonly List<Vector3> Visited = [];

        protected internal override void FixedUpdate()
        {
            var step = Speed * Time.FixedDeltaTime;
            var p = Transform.Position;
            // Spends the whole step even across a corner: with 0.1 to go and a waypoint 0.04 away,
            // the body takes the waypoint and then moves 0.06 towards the next.
            while (step > 0 && Next < Points.Length)
            {
                var d = Vector3.Distance(p, Points[Next]);
                if (d <= step) { p = Points[Next++]; step -= d; }
                else { p += (Points[Next] - p) / d * step; step = 0; }
            }
            Transform.Position = p;
            Visited.Add(p);
        }
    }

    /// <summary>Removes every object that enters its trigger and counts the entries.</summary>
    private sealed class Digger : Behaviour
    {
        public readonly Dictionary<SceneObject, int> Entries = [];

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Counts before destroying, so a second entry for the same box would show up as 2.
            Entries[other.SceneObject] = Entries.GetValueOrDefault(other.SceneObject) + 1;
            other.SceneObject.Destroy();
        }
    }

    private static float DistanceToBox(Vector3 p, Vector3 center)
    {
        // Gives the distance to the surface of a unit box, and zero inside it: a point 1.2 from
        // the centre along one axis is 0.7 away.
        var d = Vector3.Max(Vector3.Abs(p - center) - new Vector3(0.5f), Vector3.Zero);
        return d.Length();
    }

    [Fact]
    public void A_capsule_driven_through_a_field_of_boxes_removes_each_box_it_enters_once()
    {
        using var s = new PhysicsScene();
        const int dirt = 8, player = 9;
        s.Physics.Layers.SetName(dirt, "Dirt");
        s.Physics.Layers.SetName(player, "Player");
        var boxes = new List<SceneObject>();
        for (var x = 0; x < 100; x++)
            for (var z = 0; z < 100; z++)
            {
                var b = s.Box($"Dirt {x},{z}", new Vector3(x, 0, z));
                b.Layer = dirt;
                boxes.Add(b);
            }
        var so = s.Object("Player");
        so.Layer = player;
        so.Transform.Position = new Vector3(-2, 0, 50.3f);
        var rb = so.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var capsule = so.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.7f;
        capsule.Height = 2;
        var driver = so.AddComponent<PathDriver>();
        driver.Points = [new(-2, 0, 50.3f), new(101.5f, 0, 50.3f), new(60.2f, 0, 10.4f), new(20.6f, 0, 90.1f)];
        var digger = so.AddComponent<Digger>();

        // The cap on steps ends the loop even if the driver never reaches its last point.
        var steps = 0;
        while (driver.Next < driver.Points.Length && steps++ < 20000) s.Run();
        s.Run(2);

        // every box the capsule came clearly into is gone, once; none it stayed clearly away from was touched
        Assert.All(digger.Entries.Values, n => Assert.Equal(1, n));
        var missed = 0;
        foreach (var b in boxes)
        {
            var c = b.Transform.Position;
            // Uses the box's own height for the path point, so only the horizontal distance
            // counts.
            var nearest = driver.Visited.Min(p => DistanceToBox(new Vector3(p.X, c.Y, p.Z), c));
            var dug = digger.Entries.ContainsKey(b);
            // Boxes within 0.02 of the capsule's radius may go either way, since contact there
            // depends on rounding and on where the steps fall.
            if (nearest < capsule.Radius - 0.02f && !dug) missed++;
            if (nearest > capsule.Radius + 0.02f) Assert.False(dug, $"{b.Name} was {nearest} away");
            if (dug) Assert.True(b.IsDestroyed);
        }
        Assert.Equal(0, missed);
        Assert.InRange(digger.Entries.Count, 500, 2000);
        // The one collider taken off is the player's capsule; the rest must be the boxes that were
        // not dug.
        Assert.Equal(10_000 - digger.Entries.Count, s.Physics.ColliderCount - 1);
    }
}
