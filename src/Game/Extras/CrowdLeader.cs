/*
 * Turns joystick input into a horizontal move each fixed step, then reports the speed really
 * reached and turns the model towards the input.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.Extras;

/// <summary>The crowd scene's leader: walks where the joystick (drag, WASD, arrows, gamepad) points, sliding along obstacles.</summary>
public sealed class CrowdLeader : Behaviour
{
    public Joystick? joystick;
    public float speed = 6f;
    public Transform? model;

    private CharacterController? controller;

    public Vector3 Velocity { get; private set; }

    protected override void Awake() => controller = GetComponent<CharacterController>();

    protected override void FixedUpdate()
    {
        var input = joystick?.Direction ?? Vector2.Zero;
        // Only longer input is shortened, so diagonals are no faster while a half-pushed stick
        // still walks slowly.
        if (input.LengthSquared() > 1) input = Vector2.Normalize(input);
        var motion = new Vector3(input.X, 0, input.Y) * (speed * Time.FixedDeltaTime);
        var before = Transform.Position;
        if (controller != null) controller.Move(motion);
        else Transform.Position += motion;
        // Measured from the distance covered, so it drops when a pillar blocks the way.
        Velocity = (Transform.Position - before) / Time.FixedDeltaTime;
        // Input below a tenth leaves the last facing alone.
        if (model != null && input.LengthSquared() > 0.01f)
            model.Rotation = Quaternion.Slerp(model.Rotation, MathUtil.LookRotation(new Vector3(input.X, 0, input.Y), Vector3.UnitY), 12f * Time.FixedDeltaTime);
    }
}
