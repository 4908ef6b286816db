using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>A body that finds itself inside a static solid is eased out at a bounded speed by the nearest free way, never thrown.</summary>
public sealed class DepenetrationTests
{
    /// <summary>A digger-like body: an upright capsule held at its height, with a trigger capsule besides.</summary>
    private static Rigidbody Digger(PhysicsScene s, Vector3 at)
    {
        var so = s.Object("Digger");
        so.Transform.Position = at;
        var rb = so.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        var solid = so.AddComponent<CapsuleCollider>();
        solid.Radius = 0.3f;
        solid.Height = 1.1f;
        solid.Center = new Vector3(0, 0.55f, 0);
        var dig = so.AddComponent<CapsuleCollider>();
        dig.IsTrigger = true;
        dig.Height = 1.1f;
        dig.Center = new Vector3(0, 0.55f, 0);
        return rb;
    }

    // box width, digger offset in x and z, whether the box is switched on around a digger already in the world
    public static TheoryData<float, float, float, bool> Overlaps() => new()
    {
        { 1f, 0.1f, 0f, false },
        { 3f, 0f, 0f, false },
        { 3f, 0.5f, 0.2f, true },
        { 9f, 0f, 0f, false },
        { 9f, 1.5f, -0.5f, true },
        { 15f, 2f, 3f, true },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void A_body_inside_a_static_box_leaves_it_by_the_nearest_side_at_a_bounded_speed(float width, float dx, float dz, bool switchedOn)
    {
        using var s = new PhysicsScene();
        var box = s.Box("Locked Block", new Vector3(0, 1.2f, 0), new Vector3(width, 2.4f, width)).GetComponent<BoxCollider>()!;
        box.Enabled = !switchedOn;
        var rb = Digger(s, new Vector3(dx, 0, dz));
        s.Run();
        box.Enabled = true;
        var limit = s.Physics.MaxDepenetrationSpeed * PhysicsScene.Step * 1.01f;
        var last = rb.Transform.Position;
        for (var i = 0; i < 400; i++)
        {
            s.Run();
            var p = rb.Transform.Position;
            Assert.True(Vector3.Distance(p, last) <= limit, $"step {i}: moved {Vector3.Distance(p, last)} to {p}");
            Assert.Equal(0, p.Y);
            last = p;
        }
        // out by the nearest face: just past it on the axis the digger was nearest to leaving by
        var half = width / 2 + 0.3f;
        var p2 = new Vector2(last.X, last.Z);
        Assert.InRange(MathF.Max(MathF.Abs(p2.X), MathF.Abs(p2.Y)), half - 0.06f, half + 0.15f);
        Assert.True(Vector3.Distance(rb.Velocity, Vector3.Zero) < 0.5f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void A_body_walking_inside_a_solid_is_not_launched_and_walks_on_once_out()
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 1.2f, 0), new Vector3(9, 2.4f, 9));
        var rb = Digger(s, new Vector3(0.2f, 0, 0));
        var driver = rb.SceneObject.AddComponent<VelocityDriver>();
        driver.Velocity = new Vector3(0, 0, 6);
        var top = 0f;
        for (var i = 0; i < 300; i++)
        {
            s.Run();
            top = MathF.Max(top, rb.Transform.Position.Length());
        }
        // it leaves through the side it walks to and then walks on at its own speed: 6 s at most, nothing flung
        Assert.InRange(top, 4.7f, 0.2f + 6 * 6f + 1);
        Assert.True(rb.Transform.Position.Z > 4.7f);
        Assert.InRange(rb.Velocity.Length(), 5.9f, 6.1f);
    }

    [Fact]
    public void A_body_resting_against_a_wall_is_left_alone()
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 1.2f, 1), new Vector3(4, 2.4f, 1));
        var rb = Digger(s, new Vector3(0, 0, 0));
        rb.SceneObject.AddComponent<VelocityDriver>().Velocity = new Vector3(0, 0, 7.5f);
        s.Run(100);
        var z = rb.Transform.Position.Z;
        // pressed against the wall's face at z = 0.5, as before
        Assert.InRange(z, 0.18f, 0.21f);
    }
}
