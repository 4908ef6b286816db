using System.Numerics;
using Engine;

namespace Delvrun.Puzzles;

/// <summary>
/// Swings a key door's two leaves open about their hinges, into the passage beyond, when its animator's open
/// trigger is set; the animator's speed speeds the swing up (a door opened before stands open at once).
/// </summary>
public sealed class DoorSwing : Behaviour
{
    public string trigger = "Open";
    public float openAngle = 100f;
    public float degreesPerSecond = 110f;

    /// <summary>The leaf hinged on the left (it turns one way) and the one hinged on the right (the other way).</summary>
    public Transform? leftLeaf;
    public Transform? rightLeaf;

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
        if (!opening || angle >= openAngle) return;
        angle = MathF.Min(openAngle, angle + Time.DeltaTime * degreesPerSecond * animator.Speed);
        if (leftLeaf != null) leftLeaf.LocalEulerAngles = new Vector3(0, -angle, 0);
        if (rightLeaf != null) rightLeaf.LocalEulerAngles = new Vector3(0, angle, 0);
    }
}
