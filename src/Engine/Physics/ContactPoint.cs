using System.Numerics;

namespace Engine;

/// <summary>One point where two solid colliders touch, seen from <see cref="ThisCollider"/>.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
