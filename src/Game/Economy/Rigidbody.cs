using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>
/// Temporary stand-in for the engine's rigid body until the physics layer is in: integrates velocity and gravity
/// each fixed step. Removed when the engine's body arrives (same members).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange) AngularVelocity += torque;
    }

    protected override void FixedUpdate()
    {
        if (IsKinematic) return;
        var dt = Time.FixedDeltaTime;
        if (UseGravity) Velocity += new Vector3(0, -9.81f, 0) * dt;
        Transform.Position += Velocity * dt;
    }
}
