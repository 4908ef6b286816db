using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// Colliders and bodies readied with <see cref="PhysicsWorld.Prepare"/> join the world later (a locked tile's dirt, a
/// pool's copies) without allocating and behave as if never readied; readied ones destroyed before they joined leave
/// no room kept behind.
/// </summary>
[Collection(nameof(AllocationCounting))]
public sealed class PreparedColliderTests
{
    /// <summary>An inactive root under a static anchor: a row of cubes and a thrown body with a trigger ball.</summary>
    private static SceneObject Hidden(PhysicsScene s, string name, Transform anchor, int cubes, float z)
    {
        var root = s.Object(name);
        root.Transform.SetParent(anchor, false);
        root.SetActive(false);
        for (var i = 0; i < cubes; i++) s.Box($"{name} cube {i}", new Vector3(i * 1.01f, 0, z), parent: root.Transform);
        var thrown = s.Object($"{name} thrown");
        thrown.Transform.SetParent(root.Transform, false);
        thrown.Transform.LocalPosition = new Vector3(0, 5, z);
        thrown.AddComponent<Rigidbody>().UseGravity = false;
        thrown.AddComponent<SphereCollider>().IsTrigger = true;
        return root;
    }

    [Fact]
    public void Readied_colliders_and_bodies_join_without_allocating_and_collide_as_others_do()
    {
        using var s = new PhysicsScene();
        var level = s.Object("Level");
        s.Box("Wall", new Vector3(0, 0, -5), parent: level.Transform);
        // the first woken group pays for what runs once in a process (methods compiled); the second is measured
        var first = Hidden(s, "First", level.Transform, 300, 0);
        var second = Hidden(s, "Second", level.Transform, 300, 3);
        s.Physics.Prepare(first);
        s.Physics.Prepare(second);
        s.Run();
        first.SetActive(true);
        s.Run();

        var before = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        s.Run();

        Assert.Equal(0, allocated);
        Assert.Equal((0, 0), s.Physics.PreparedCount);
        // a ball dropped on a woken cube lands on it like on any other
        var ball = s.Ball("Ball", new Vector3(5.05f, 2, 3));
        ball.UseGravity = true;
        s.Run(100);
        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);
        Assert.True(s.Physics.Raycast(new Vector3(6.06f, 5, 3), -Vector3.UnitY, out var hit, 10) && hit.Collider.Name == "Second cube 6");
    }

    [Fact]
    public void Readied_objects_destroyed_before_they_joined_keep_no_room()
    {
        using var s = new PhysicsScene();
        var level = s.Object("Level");
        var hidden = Hidden(s, "Hidden", level.Transform, 20, 0);
        s.Physics.Prepare(hidden);
        Assert.Equal((21, 1), s.Physics.PreparedCount);
        s.Runtime.Scenes.Register("Other", -1, o => o.CreateObject("Camera"));
        s.Runtime.Scenes.LoadImmediately("Other");
        Assert.Equal((0, 0), s.Physics.PreparedCount);
    }
}
