/*
 * Consumed triggers only choose a target angle; Update then moves the handle towards it at a
 * limited rate, so a flip can reverse midway. Awake starts it at the off side.
 */
using System.Numerics;
using Engine;

namespace Delvrun.Puzzles;

/// <summary>Tilts a lever's handle to one side or the other when its animator's on or off trigger is set.</summary>
public sealed class LeverFlip : Behaviour
{
    public string onTrigger = "On";
    public string offTrigger = "Off";
    public float tilt = 40f;
    public float degreesPerSecond = 240f;

    private Animator? animator;
    private float angle;
    private float target;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        angle = target = -tilt;
        Transform.LocalEulerAngles = new Vector3(angle, 0, 0);
    }

    protected override void Update()
    {
        if (animator == null) return;
        if (animator.ConsumeTrigger(onTrigger)) target = tilt;
        // Checked after the on trigger, so off wins when both are set in one frame.
        if (animator.ConsumeTrigger(offTrigger)) target = -tilt;
        if (angle == target) return;
        var step = Time.DeltaTime * degreesPerSecond * animator.Speed;
        // Clamping lands exactly on the target, which lets the equality check above end the
        // motion. At animator speed 1, the swing from -40 to 40 takes a third of a second.
        angle = angle < target ? MathF.Min(target, angle + step) : MathF.Max(target, angle - step);
        Transform.LocalEulerAngles = new Vector3(angle, 0, 0);
    }
}
