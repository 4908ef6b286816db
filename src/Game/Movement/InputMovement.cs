using System.Numerics;
using Corvane.Character;
using Engine;

namespace Delvrun;

/// <summary>
/// The player's one modifier: adds the joystick's direction scaled by the walking speed to the speed and the direction.
/// With <see cref="normalizeInput"/> the tilt counts as full once longer than <see cref="sensibilityToActive"/>.
/// Keeps the character from sinking below height 0.
/// </summary>
public sealed class InputMovement : Behaviour, ISpeedModifier, IDirectionModifier
{
    public byte priority = 1;
    public bool normalizeInput = true;
    public float sensibilityToActive = 0.25f;
    public PlayerStatsSO? playerStats;

    public Vector3 ChangeSpeed(Vector3 value) => Add(value);

    public Vector3 ChangeDirection(Vector3 value) => Add(value);

    public byte GetSpeedPriority() => priority;

    private Vector3 Add(Vector3 value)
    {
        var i = JoystickInputManager.GetInput();
        if (normalizeInput) i = i.Length() > sensibilityToActive ? Vector2.Normalize(i) : Vector2.Zero;
        var k = (playerStats?.MovementSpeed ?? 0f) * Time.FixedDeltaTime;
        return new Vector3(value.X + i.X * k, value.Y, value.Z + i.Y * k);
    }

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (p.Y < 0) Transform.Position = p with { Y = 0 };
    }
}
