using Engine;

namespace Delvrun.Content.Levels;

/// <summary>Swings a chest's lid open when its animator's "Open" trigger is set.</summary>
public sealed class LidOpener : Behaviour
{
    private Animator? animator;
    private float angle;
    private bool open;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator == null) return;
        if (!open && animator.ConsumeTrigger(ChestOpenTrigger)) open = true;
        if (!open || angle >= 110f) return;
        angle = MathF.Min(110f, angle + Time.DeltaTime * 400f * animator.Speed);
        Transform.LocalEulerAngles = new(-angle, 0, 0);
    }

    private const string ChestOpenTrigger = "Open";
}
