/*
 * Turns its own transform towards a target after each frame's updates, and shows or hides a child
 * object according to distance. Awake hooks the tutorial's step, end and skip events, and
 * OnDestroy unhooks them. SetTarget and RemoveTarget choose what LateUpdate follows; without an
 * existing target, the per-frame step changes neither rotation nor visibility.
 */
using System.Numerics;
using Engine;

namespace Corvane.Tutorials;

/// <summary>
/// An arrow that turns, level with the ground, towards a target, and hides while the target is nearer than
/// <see cref="hideBelowDistance"/>.
/// </summary>
public class TutorialPointingArrow : Behaviour
{
    public float hideBelowDistance = 3f;

    /// <summary>The visible arrow.</summary>
    public SceneObject? childArrow;

    public Tutorial? tutorial;

    public Transform? target;

    /// <summary>The last offset from the arrow to the target.</summary>
    public Vector3 direction;

    /// <summary>
    /// Remembers the tutorial Awake hooked, so OnDestroy unhooks that same one even if the public
    /// field has since changed.
    /// </summary>
    private Tutorial? subscribedTo;

    protected override void Awake()
    {
        if (tutorial == null) return;
        tutorial.OnTutorialStepChanged += OnTutorialStepChanged;
        tutorial.OnTutorialEnded += DisableArrow;
        tutorial.OnTutorialSkipped += DisableArrow;
        subscribedTo = tutorial;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo == null) return;
        subscribedTo.OnTutorialStepChanged -= OnTutorialStepChanged;
        subscribedTo.OnTutorialEnded -= DisableArrow;
        subscribedTo.OnTutorialSkipped -= DisableArrow;
        subscribedTo = null;
    }

    protected override void LateUpdate() => PointTowardsTarget();

    protected virtual void OnTutorialStepChanged(Step step)
    {
        if (target.Exists()) EnableArrow();
        else DisableArrow();
    }

    protected virtual void PointTowardsTarget()
    {
        if (!target.Exists()) return;
        direction = target!.Position - Transform.Position;
        // Height still counts here: a target 5 units straight overhead passes the default limit of
        // 3.
        if (direction.Length() < hideBelowDistance)
        {
            DisableArrow();
            return;
        }
        EnableArrow();
        direction.Y = 0;
        // Once flattened, a target directly above or below leaves no heading, so the previous
        // rotation stays.
        if (direction.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    protected virtual void DisableArrow() => childArrow?.SetActive(false);

    protected virtual void EnableArrow() => childArrow?.SetActive(true);

    public void SetTarget(Transform newTarget)
    {
        target = newTarget;
        EnableArrow();
    }

    public void RemoveTarget()
    {
        target = null;
        DisableArrow();
    }
}
