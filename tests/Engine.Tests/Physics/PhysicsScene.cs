/*
 * Wraps a TestScene so that physics tests can build colliders and bodies in one line and advance
 * the world in fixed steps. Objects go in through the builders, Run moves time on, and results are
 * read from Physics or from Log. Listeners attached with Listen write into that one Log, so a test
 * sees both sides of a contact in a single list. Dispose must be called to release the inner
 * scene.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

/// <summary>A test scene with helpers that build colliders and bodies, stepped one fixed step per frame.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;
    private readonly TestScene scene = new();

    public EngineRuntime Runtime => scene.Runtime;
    public PhysicsWorld Physics => scene.Runtime.Physics;
    public List<string> Log { get; } = [];

    /// <summary>Runs whole frames of one fixed step each.</summary>
    public void Run(int steps = 1) => scene.Step(steps, Step);

    public SceneObject Object(string name) => scene.Object(name);

    public SceneObject Box(string name, Vector3 position, Vector3? size = null, bool trigger = false, Transform? parent = null)
    {
        // With a parent the object is constructed directly under it. The position set next is
        // still a world position, not an offset from the parent.
        var so = parent == null ? scene.Object(name) : new SceneObject(name, parent);
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return so;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var so = scene.Object(name);
        so.Transform.Position = position;
        var s = so.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return so;
    }

    /// <summary>A dynamic sphere body without gravity and with rotation frozen.</summary>
    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var so = Sphere(name, position, radius, trigger);
        var rb = so.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        return rb;
    }

    public ContactLog Listen(SceneObject so)
    {
        var log = so.AddComponent<ContactLog>();
        log.Lines = Log;
        return log;
    }

    public void Dispose() => scene.Dispose();
}
