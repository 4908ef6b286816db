/*
 * Keeps a box's size, queues a rebuild when it changes while in a world, and turns size times
 * scale into a box shape the physics world shares.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box collider: <see cref="Size"/> in the object's local axes around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(PhysicsWorld physics, Vector3 absScale)
    {
        // Signs are dropped before each side is raised to at least 0.0001, so size (-2, 0, 1) at
        // scale 1 gives (2, 0.0001, 1).
        var s = JitterMath.Abs(size) * absScale;
        var box = new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
        return physics.SharedBox(box);
    }
}
