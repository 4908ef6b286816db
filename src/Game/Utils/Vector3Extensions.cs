using System.Numerics;
using Engine;

/// <summary>Helpers on three-component vectors.</summary>
public static class Vector3Extensions
{
    /// <summary>Each component clamped to [min, max].</summary>
    public static Vector3 Clamp(this Vector3 v, float min, float max) =>
        new(Math.Clamp(v.X, min, max), Math.Clamp(v.Y, min, max), Math.Clamp(v.Z, min, max));

    /// <summary>A vector whose components are each uniform between min and max, drawn from <paramref name="random"/>.</summary>
    public static Vector3 RandomVector3(this RandomSource random, float min, float max) =>
        new(random.Range(min, max), random.Range(min, max), random.Range(min, max));

    /// <summary>The ground-plane part: (x, z).</summary>
    public static Vector2 ToVector2XZ(this Vector3 v) => new(v.X, v.Z);
}
