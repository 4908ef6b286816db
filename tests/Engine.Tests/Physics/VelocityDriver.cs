using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Sets its rigid body's velocity every fixed step, as a movement controller does.</summary>
internal sealed class VelocityDriver : Behaviour
{
    public Vector3 Velocity;
    public bool KeepFalling;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.Velocity = KeepFalling ? Velocity with { Y = rb.Velocity.Y } : Velocity;
    }
}
