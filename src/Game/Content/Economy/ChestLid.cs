using System.Numerics;
using Engine;

namespace Delvrun.Content;

/// <summary>
/// The chest's opening animation: when its animator's open trigger is set the lid swings open (faster with the
/// animator's speed), and at the end it releases the chest's gem burst.
/// </summary>
public sealed class ChestLid : Behaviour
{
    public string trigger = "Open";
    public float openDegrees = -110f;
    public float openSeconds = 0.45f;
    private Animator? animator;
    private float progress = -1;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator == null) return;
        if (progress < 0 && animator.ConsumeTrigger(trigger)) progress = 0;
        if (progress is < 0 or >= 1) return;
        progress = MathF.Min(1, progress + Time.DeltaTime * animator.Speed / openSeconds);
        Transform.LocalEulerAngles = new Vector3(openDegrees * progress, 0, 0);
        if (progress >= 1) GetComponent<ChestVisual>()?.BeginGemExplosion();
    }
}
