using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// An upright capsule moved by displacements. <see cref="Move"/> slides along solid colliders instead of
/// entering them; the controller is a kinematic collider itself, so it meets triggers and pushes rigid bodies.
/// </summary>
public sealed class CharacterController : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>End-to-end height of the capsule, caps included.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (height == value) return;
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>Surfaces steeper than this (degrees) are walls, not ground.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it slides along.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>True when the last move touched ground below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The displacement of the last move divided by the fixed step or frame it happened in.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool MovesItself => true;

    internal override RigidBodyShape CreateShape(PhysicsWorld physics, Vector3 absScale) => CapsuleCollider.Capsule(physics, radius, height, absScale);

    internal override (Vector3 Position, Quaternion Rotation) WorldPose()
    {
        var t = Transform;
        return (t.Position + Center * JitterMath.Abs(t.LossyScale), Quaternion.Identity);
    }

    /// <summary>Moves by a displacement, sliding along solid colliders. Returns the sides that touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var t = Transform;
        var start = t.Position;
        var physics = Runtime.Physics;
        var flags = physics.MoveController(this, motion, out var end);
        t.Position = end;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        var dt = Time.DeltaTime;
        Velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves at a horizontal speed for one step (the vertical part is ignored).</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.DeltaTime;
        Move(new Vector3(speed.X, 0, speed.Z) * dt + Runtime.Physics.Gravity * dt * dt);
        return IsGrounded;
    }
}
