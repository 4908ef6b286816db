using System.Numerics;

namespace Corvane.Bank.Effects;

/// <summary>One live particle of a burst: where it is and how long it has left.</summary>
public struct BurstParticle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float RemainingLifetime;
}
