using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// The room made ahead in Jitter2's contact stores: the first touches of bodies made with the world grow none of
/// them, and a Jitter2 that names those stores otherwise is noticed here rather than only as allocations in play.
/// </summary>
[Collection(nameof(AllocationCounting))]
public sealed class JitterRoomTests
{
    [Fact]
    public void Jitter2_still_has_the_stores_given_room()
    {
        using var s = new PhysicsScene();
        Assert.True(JitterRoom.EnsureContacts(s.Physics.Jitter, 4));
        Assert.True(JitterRoom.EnsureContacts(s.Physics.Jitter.CreateRigidBody(), 4));
        Assert.True(JitterRoom.EnsureTree(s.Physics.Jitter.DynamicTree, 4));
    }

    [Fact]
    public void A_few_bodies_landing_for_the_first_time_allocate_nothing()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", Vector3.Zero, new Vector3(40, 1, 40));
        // one landing first pays for what runs once in a process (methods compiled)
        s.Ball("Warm", new Vector3(-15, 1.2f, -15)).UseGravity = true;
        s.Run(60);
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 4; i++)
        {
            var ball = s.Ball($"Ball {i}", new Vector3(i * 2f - 4, 1.2f, 5));
            ball.UseGravity = true;
            balls.Add(ball);
        }
        s.Run();

        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Run(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // and they rest on the floor as before
        foreach (var ball in balls) Assert.InRange(ball.Transform.Position.Y, 0.95f, 1.05f);
    }
}
