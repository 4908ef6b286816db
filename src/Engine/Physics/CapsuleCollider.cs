using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule collider along the local Y axis: <see cref="Height"/> end to end (caps included) and
/// <see cref="Radius"/>, around <see cref="Collider.Center"/>. X/Z scale the radius, Y the height.
/// </summary>
public sealed class CapsuleCollider : Collider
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

    internal override RigidBodyShape CreateShape(PhysicsWorld physics, Vector3 absScale) => Capsule(physics, radius, height, absScale);

    /// <summary>The world's shared capsule of the size (a capsule switched off and on again, as the digger's is, takes its own back).</summary>
    internal static CapsuleShape Capsule(PhysicsWorld physics, float radius, float height, Vector3 absScale)
    {
        var r = Positive(MathF.Abs(radius) * MathF.Max(absScale.X, absScale.Z));
        var h = MathF.Abs(height) * absScale.Y;
        return physics.SharedCapsule(r, MathF.Max(0, h - 2 * r));
    }
}
