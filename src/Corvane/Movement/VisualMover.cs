using System.Numerics;
using Engine;

namespace Corvane.Character;

/// <summary>Feeds the kit mover's horizontal speed of the last physics step to the animator's "Speed", also while locked.</summary>
public sealed class VisualMover : Behaviour
{
    /// <summary>The animator parameter of the walking speed.</summary>
    public static readonly string Speed = "Speed";

    public Animator? animator;
    public CharacterController? controller;
    public Mover? mover;

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        controller = GetComponent<CharacterController>();
        mover = GetComponent<Mover>();
    }

    protected override void Update()
    {
        if (mover == null || animator == null) return;
        animator.SetFloat(Speed, new Vector2(mover.CurrentSpeed.X, mover.CurrentSpeed.Z).Length());
    }
}
