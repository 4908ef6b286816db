using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>Throws its object: sets a rigid body's velocity (fixed or randomly signed and sized) and optionally spins it.</summary>
public sealed class VelocityAdder : Behaviour
{
    /// <summary>Throw at creation.</summary>
    public bool applyOnAwake;

    /// <summary>Draw a random horizontal velocity within the bounds instead of using them as the velocity.</summary>
    public bool isRandom = true;

    /// <summary>The body that receives the velocity; found or added at throw time.</summary>
    public Rigidbody? body;

    public float YVelocity;
    public float MaxXVelocity;
    public float MaxZVelocity;

    /// <summary>Spin factor; 0 means no spin.</summary>
    public float RotationIntensity;

    protected override void Awake()
    {
        if (applyOnAwake) AddVelocity();
    }

    public void AddVelocity()
    {
        body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        body.Velocity = NextVelocity();
        if (RotationIntensity != 0) body.AddTorque(body.Velocity * RotationIntensity, ForceMode.Impulse);
    }

    /// <summary>The velocity of the next throw (draws random numbers when <see cref="isRandom"/> is set).</summary>
    internal Vector3 NextVelocity()
    {
        if (!isRandom) return new Vector3(MaxXVelocity, YVelocity, MaxZVelocity);
        var random = Random;
        var signX = random.Value < 0.5f ? -1f : 1f;
        var signZ = random.Value < 0.5f ? -1f : 1f;
        var x = random.Range(0f, MaxXVelocity);
        var z = random.Range(0f, MaxZVelocity);
        return new Vector3(signX * x, YVelocity, signZ * z);
    }
}
