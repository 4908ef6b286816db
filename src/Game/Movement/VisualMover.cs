using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>Feeds the mover's speed of the last physics step to the character's animator as "speed" (0 while locked).</summary>
public sealed class VisualMover : Behaviour
{
    /// <summary>The animator parameter of the walking speed.</summary>
    public static readonly string Speed = "speed";

    public Animator? PlayerAnimator;

    private Mover? mover;

    protected override void Awake()
    {
        PlayerAnimator = GetComponentInChildren<Animator>(includeInactive: true);
        mover = GetComponent<Mover>();
    }

    protected override void Update()
    {
        if (mover == null || PlayerAnimator == null) return;
        var value = mover.IsMovementLocked ? 0f : new Vector2(mover.CurrentSpeed.X, mover.CurrentSpeed.Z).Length();
        PlayerAnimator.SetFloat(Speed, value);
    }
}
