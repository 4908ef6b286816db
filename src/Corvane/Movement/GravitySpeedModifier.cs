using System.Numerics;
using Engine;

namespace Corvane.Character;

/// <summary>Adds the physics world's gravity, times <see cref="gravityMultiplier"/>, to the speed.</summary>
public sealed class GravitySpeedModifier : Behaviour, ISpeedModifier
{
    public float gravityMultiplier = 1f;
    public byte priority;

    public Vector3 ChangeSpeed(Vector3 value) => value + Runtime.Physics.Gravity * gravityMultiplier;

    public byte GetSpeedPriority() => priority;
}
