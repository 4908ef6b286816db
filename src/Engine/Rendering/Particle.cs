using System.Numerics;

namespace Engine;

/// <summary>One live particle: where it is, how it moves, how long it has left, and its size and colour at birth.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Vector4 StartColor;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => StartLifetime <= 0 ? 1 : 1 - RemainingLifetime / StartLifetime;
}
