namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force (mass times acceleration) acting over the next fixed step.</summary>
    Force = 0,
    /// <summary>An acceleration acting over the next fixed step, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>An instant impulse (mass times velocity change).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}
