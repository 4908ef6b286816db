/*
 * Checks what rays, sphere casts and overlap tests report for known layouts of boxes. Most tests
 * start from Row, a line of boxes along the x axis, and compare hits with distances worked out
 * from the box faces. Others change colliders between queries without running a step, to show that
 * queries see the change immediately. The last one feeds in degenerate shapes and checks that the
 * world keeps running.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// The boxes are one unit wide, so their near faces stand at x = 2.5, 5.5 and 8.5. The trigger
    /// Veil spans x = 1 to 2, in front of them all, so a query from the origin must ignore triggers
    /// to reach Near. Mid alone is put on layer 8, for the mask test.
    /// </summary>
    private static PhysicsScene Row()
    {
        var s = new PhysicsScene();
        s.Box("Near", new Vector3(3, 0, 0));
        s.Box("Mid", new Vector3(6, 0, 0)).Layer = 8;
        s.Box("Far", new Vector3(9, 0, 0));
        s.Box("Veil", new Vector3(1.5f, 0, 0), trigger: true);
        return s;
    }

    [Fact]
    public void A_raycast_returns_the_nearest_hit_with_point_normal_and_distance()
    {
        using var s = Row();
        Assert.True(s.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit, 100, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(2.5f, hit.Point.X, 3);
        Assert.Equal(-1, hit.Normal.X, 3);

        // Without the triggers argument the ray does report triggers, so Veil now hides Near.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal("Veil", hit.Collider.Name);
        // A length of 2.4 ends just short of Near's face at 2.5.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 2.4f, triggers: QueryTriggerInteraction.Ignore));
        Assert.False(s.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
    }

    /// <summary>
    /// A mask has one bit per layer: 1 &lt;&lt; 8 admits only Mid, its complement admits the rest,
    /// and 0 admits nothing, which the test expresses as a null name.
    /// </summary>
    [Theory]
    [InlineData(~0, "Near")]
    [InlineData(1 << 8, "Mid")]
    [InlineData(~(1 << 8), "Near")]
    [InlineData(0, null)]
    public void Layer_masks_filter_ray_hits(int mask, string? expected)
    {
        using var s = Row();
        var found = s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100, mask, QueryTriggerInteraction.Ignore);
        Assert.Equal(expected, found ? hit.Collider.Name : null);
    }

    [Fact]
    public void Colliders_destroyed_moved_or_added_by_code_change_queries_at_once()
    {
        using var s = Row();
        // One step runs first, so the later changes hit a world that has already been stepped. No
        // further step follows, hence the queries must pick the changes up themselves.
        s.Run();
        var near = s.Runtime.Scenes.Active.RootObjects.First(o => o.Name == "Near");
        near.Destroy();
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Mid", hit.Collider.Name);

        var far = s.Runtime.Scenes.Active.RootObjects.First(o => o.Name == "Far");
        // At x = 4 Far's face is at 3.5, ahead of Mid's at 5.5.
        far.Transform.Position = new Vector3(4, 0, 0);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", hit.Collider.Name);

        // Three units wide around x = 4, the box now begins at 4 - 1.5 = 2.5.
        far.GetComponent<BoxCollider>()!.Size = new Vector3(3, 1, 1);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal(2.5f, hit.Distance, 3);

        s.Box("New", new Vector3(2, 0, 0), new Vector3(0.2f, 1, 1));
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("New", hit.Collider.Name);
    }

    [Fact]
    public void A_ray_from_inside_a_collider_ignores_it_and_scale_sizes_the_shape()
    {
        using var s = Row();
        var big = s.Box("Big", new Vector3(0, 0, 10));
        big.Transform.LocalScale = new Vector3(4, 4, 4);
        // The ray starts at the centre of Near, which is therefore not reported, and goes on to
        // Mid.
        Assert.True(s.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitX, out var hit, 100, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Mid", hit.Collider.Name);
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out hit));
        // The unit box scaled by 4 reaches 2 units from its centre at z = 10, so its face is at 8.
        Assert.Equal(8, hit.Distance, 3);
    }

    [Fact]
    public void Sphere_casts_and_overlaps_find_the_shapes_they_touch()
    {
        using var s = Row();
        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit, 100, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.Collider.Name);
        // The distance is how far the sphere's centre travels: the face at 2.5 less the radius
        // 0.5.
        Assert.Equal(2f, hit.Distance, 2);
        Assert.Equal(-1, hit.Normal.X, 2);

        // The sphere covers x = 3.3 to 5.7, which overlaps the end of Near at 3.5 and the start of
        // Mid at 5.5.
        var names = s.Physics.OverlapSphere(new Vector3(4.5f, 0, 0), 1.2f).Select(c => c.Name);
        Assert.Equal(["Near", "Mid"], names);
        // The expected order is the one in which Row adds the boxes, not their order along x.
        Assert.Equal(["Near", "Veil"], s.Physics.OverlapBox(new Vector3(2, 0, 0), new Vector3(1, 0.5f, 0.5f)).Select(c => c.Name));
        Assert.Equal(["Near"], s.Physics.OverlapBox(new Vector3(2, 0, 0), new Vector3(1, 0.5f, 0.5f), Quaternion.Identity,
            triggers: QueryTriggerInteraction.Ignore).Select(c => c.Name));
    }

    [Fact]
    public void A_child_collider_moved_under_a_still_root_is_found_where_it_went()
    {
        using var s = new PhysicsScene();
        var root = s.Object("Tile");
        root.Transform.Position = new Vector3(0, 0, 10);
        var a = s.Box("A", new Vector3(0, 0, 10), parent: root.Transform);
        s.Box("B", new Vector3(5, 0, 10), parent: root.Transform);
        s.Run();
        // Only the child moves, to (-3, 0, 10) in the world, while its root stays put. The old
        // place must be empty and the new face must lie at z = 9.5.
        a.Transform.LocalPosition = new Vector3(-3, 0, 0);
        Assert.False(s.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out _));
        Assert.True(s.Physics.Raycast(new Vector3(-3, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Same(a, hit.Collider.SceneObject);
        Assert.Equal(9.5f, hit.Distance, 3);

        // Moving the root carries B along from z = 10 to 20, again without a step before the
        // query.
        root.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(s.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out hit));
        Assert.Equal("B", hit.Collider.Name);
        Assert.Equal(19.5f, hit.Distance, 3);
    }

    [Fact]
    public void Degenerate_and_huge_shapes_neither_throw_nor_stop_the_world()
    {
        using var s = new PhysicsScene();
        var errors = new List<string>();
        // Messages of any level are collected, although the list is called errors.
        s.Runtime.Log.MessageLogged += m => errors.Add(m.ToString()!);
        var flat = s.Box("Flat", new Vector3(0, 0, 3));
        flat.Transform.LocalScale = Vector3.Zero;
        var huge = s.Box("Huge", new Vector3(0, -1e6f, 0), new Vector3(1e9f, 1, 1e9f));
        var ball = s.Ball("Ball", Vector3.Zero);
        ball.UseGravity = true;
        // The ball gets a second collider of radius 0 beside its normal one, and must still fall.
        ball.SceneObject.AddComponent<SphereCollider>().Radius = 0;
        s.Run(5);
        Assert.True(ball.Transform.Position.Y < 0);
        Assert.False(s.Physics.Raycast(new Vector3(50, 5, 0), -Vector3.UnitY, out _));
        Assert.Contains(errors, e => e.Contains("'Huge' is left out of the physics world"));
        huge.Destroy();
        flat.Destroy();
        s.Run();
        // Huge and Flat are gone, so the two left are the ball's own spheres. The one of radius 0
        // counts too.
        Assert.Equal(2, s.Physics.ColliderCount);
    }
}
