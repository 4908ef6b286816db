using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// The chest lid's opening: when its animator's open trigger is set the lid swings back (at once for a chest opened
/// in an earlier run, whose animator runs fast), the closed chest's glint stops, and when the lid is fully open the
/// chest's gems are thrown to the player (the <see cref="ChestVisual"/> on the lid decides whether it may).
/// </summary>
public sealed class LidOpener : Behaviour
{
    public const string ChestOpenTrigger = "Open";

    /// <summary>Degrees the lid swings back.</summary>
    public const float OpenAngle = 110f;

    /// <summary>The sparkle shown while the chest is closed.</summary>
    public SceneObject? glint;

    private Animator? animator;
    private float angle;
    private bool open;

    public bool IsOpen => angle >= OpenAngle;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator == null) return;
        if (!open && animator.ConsumeTrigger(ChestOpenTrigger))
        {
            open = true;
            glint?.SetActive(false);
        }
        if (!open || angle >= OpenAngle) return;
        angle = MathF.Min(OpenAngle, angle + Time.DeltaTime * 400f * animator.Speed);
        Transform.LocalEulerAngles = new(-angle, 0, 0);
        if (angle >= OpenAngle) GetComponent<ChestVisual>()?.BeginGemExplosion();
    }
}
