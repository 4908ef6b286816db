using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// The base of box, sphere and capsule colliders, solid or trigger. A collider follows its transform (world
/// position, rotation and lossy scale); under a <see cref="Rigidbody"/> it is one shape of that body, otherwise
/// it is a static collider of its own. It is in the world while it is enabled on an active object.
/// </summary>
public abstract class Collider : Behaviour, ICopyAware
{
    private bool isTrigger;
    private Vector3 center;

    // state kept by the physics world while the collider is registered
    internal PhysicsWorld? world;
    internal int serial;
    internal ColliderShape? shape;

    /// <summary>The shape of the collider's last time in the world, taken off its body: the next time uses it again if it fits.</summary>
    internal ColliderShape? spareShape;
    internal RigidBody? ownBody;
    internal StaticGroup? group;
    internal Rigidbody? host;
    internal Vector3 builtScale;
    internal bool queued;
    internal bool rebuild;

    /// <summary>In the world's list of colliders whose shapes wait (<see cref="PhysicsWorld.HoldJoins"/>).</summary>
    internal bool joinHeld;
    internal int pairCount;

    /// <summary>The world that readied this collider for its first time in it (<see cref="PhysicsWorld.Prepare"/>), until it joins.</summary>
    internal PhysicsWorld? preparedIn;
    internal Transform? preparedRoot;

    /// <summary>Trigger colliders report overlaps (OnTrigger…) and never block; solid ones collide.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider belongs to: the nearest one on this object or its parents.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (world != null && !queued && !joinHeld) return host;
            return FindRigidbody();
        }
    }

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.components)
                if (c is Rigidbody rb && !rb.IsDestroyed && rb.world != null) return rb;
        }
        return null;
    }

    /// <summary>The Jitter2 shape in the collider's own frame (centred on <see cref="Center"/>), for a scale; boxes and spheres are the world's shared ones.</summary>
    internal abstract RigidBodyShape CreateShape(PhysicsWorld physics, Vector3 absScale);

    /// <summary>World position of the shape's centre and its world rotation.</summary>
    internal virtual (Vector3 Position, Quaternion Rotation) WorldPose()
    {
        var t = Transform;
        return (t.TransformPoint(center), t.Rotation);
    }

    /// <summary>True for colliders that move on their own (character controllers) and so are never static.</summary>
    internal virtual bool MovesItself => false;

    protected void ShapeChanged() => world?.QueueCollider(this, rebuild: true);

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    internal override void OnDestroyRequested()
    {
        world?.Unregister(this);
        preparedIn?.Unprepare(this);
    }

    /// <summary>A copy made by instantiation starts outside the world; it joins when it is enabled.</summary>
    void ICopyAware.OnCopied()
    {
        world = null;
        shape = null;
        spareShape = null;
        ownBody = null;
        group = null;
        host = null;
        preparedIn = null;
        preparedRoot = null;
        queued = rebuild = joinHeld = false;
        pairCount = serial = 0;
    }

    internal static float Positive(float v) => v > 1e-4f ? v : 1e-4f;
}
