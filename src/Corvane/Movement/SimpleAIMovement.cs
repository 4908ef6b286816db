using System.Numerics;
using Engine;

namespace Corvane.Character;

/// <summary>
/// Walks straight toward <see cref="target"/>: adds the direction to it, normalised in three dimensions, times
/// <see cref="inputSpeed"/> and the physics step, to the horizontal parts of the speed and the direction. A target
/// straight above therefore gives no horizontal movement; one 3 across and 4 up gives 0.6 of the speed across.
/// </summary>
public sealed class SimpleAIMovement : Behaviour, ISpeedModifier, IDirectionModifier
{
    public byte priority = 1;
    public float inputSpeed = 1f;
    public Transform? target;

    public Vector3 ChangeSpeed(Vector3 value) => Toward(value);

    public Vector3 ChangeDirection(Vector3 value) => Toward(value);

    public byte GetSpeedPriority() => priority;

    private Vector3 Toward(Vector3 value)
    {
        if (target == null) return value;
        var offset = target.Position - Transform.Position;
        var length = offset.Length();
        if (length <= 1e-6f) return value;
        var d = offset / length;
        var k = inputSpeed * Time.FixedDeltaTime;
        return new Vector3(value.X + d.X * k, value.Y, value.Z + d.Z * k);
    }
}
