using System.Numerics;
using Engine;

namespace Delvrun.Puzzles;

/// <summary>Swings a key door's panel open about its hinge when its animator's open trigger is set.</summary>
public sealed class DoorSwing : Behaviour
{
    public string trigger = "Open";
    public float openAngle = -105f;
    public float degreesPerSecond = 160f;

    private Animator? animator;
    private bool opening;
    private float angle;

    public bool IsOpening => opening;
    public float Angle => angle;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator == null) return;
        if (!opening && animator.ConsumeTrigger(trigger)) opening = true;
        if (!opening || angle <= openAngle) return;
        angle = MathF.Max(openAngle, angle - Time.DeltaTime * degreesPerSecond * animator.Speed);
        Transform.LocalEulerAngles = new Vector3(0, angle, 0);
    }
}
