using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>
/// Poses the digger's model from its animator: a walking bob and wheel spin from "speed", and a shovel swing whose
/// strength is the weight of the digging layer.
/// </summary>
public sealed class DiggerAnimation : Behaviour
{
    public Animator? animator;
    public Transform? body;
    public Transform? shovelPivot;
    public List<Transform> wheels = [];

    /// <summary>"speed" at which the bob and the wheels run at full pace.</summary>
    public float fullSpeed = 0.15f;

    private Vector3 bodyRest;
    private Quaternion shovelRest = Quaternion.Identity;
    private float walkPhase;
    private float swingPhase;
    private float wheelAngle;

    protected override void Start()
    {
        if (body != null) bodyRest = body.LocalPosition;
        if (shovelPivot != null) shovelRest = shovelPivot.LocalRotation;
    }

    protected override void LateUpdate()
    {
        if (animator == null) return;
        var dt = Time.DeltaTime;
        var walk = MathUtil.Clamp01(animator.GetFloat(VisualMover.Speed) / MathF.Max(1e-4f, fullSpeed));
        walkPhase += dt * 14f * walk;
        if (body != null) body.LocalPosition = bodyRest + new Vector3(0, MathF.Abs(MathF.Sin(walkPhase)) * 0.08f * walk, 0);
        wheelAngle += dt * 540f * walk;
        foreach (var w in wheels) w.LocalEulerAngles = new Vector3(wheelAngle, 0, 90);

        var dig = animator.GetLayerWeight(DiggerVisuals.DiggingLayer);
        swingPhase += dt * 18f;
        if (shovelPivot != null)
            shovelPivot.LocalRotation = shovelRest * MathUtil.FromEuler(new Vector3(MathF.Sin(swingPhase) * 55f * dig, 0, 0));
    }
}
