/*
 * Turns what Digger reports into what the player sees. Digger calls SetDiggingVisuals in each
 * LateUpdate, saying whether a cube was dug since the last one, and DisplayCantDig for each
 * refused cube. The layer blend moves only through those calls, while the balloon counts down in
 * its own routine.
 */
using System.Collections;
using Engine;

namespace Delvrun;

/// <summary>Blends the digging animation layer in while digging goes on and shows the can't-dig balloon.</summary>
public sealed class DiggerVisuals : Behaviour
{
    /// <summary>Animator layer of the digging animation.</summary>
    public const int DiggingLayer = 2;

    /// <summary>The can't-dig balloon; inactive while hidden.</summary>
    public SceneObject? cantDigObj;

    /// <summary>Seconds the balloon stays up after the last refusal.</summary>
    public float baloonTimer = 1f;

    public SceneObject? playerVisual;

    private float currentBaloonTimer;
    private Routine? baloonRoutine;
    private Animator? animator;
    private float diggingWeightBlend;

    public float CurrentBaloonTimer => currentBaloonTimer;
    public bool IsBalloonShown => baloonRoutine != null;
    public Animator? Animator => animator;
    public float DiggingWeightBlend => diggingWeightBlend;

    protected override void Awake()
    {
        animator = playerVisual?.GetComponentInChildren<Animator>(includeInactive: true);
    }

    public void SetDiggingVisuals(bool isDigging)
    {
        float weight;
        if (isDigging)
        {
            diggingWeightBlend = 1f;
            weight = 1f;
        }
        else
        {
            // The blend is applied before it is lowered, so the first frame without a dig still
            // gets 1; at 0.02 seconds a frame the next get 0.98 and 0.96, fading over about a
            // second.
            weight = diggingWeightBlend;
            if (diggingWeightBlend > 0) diggingWeightBlend -= Time.DeltaTime;
        }
        animator?.SetLayerWeight(DiggingLayer, weight);
    }

    public void DisplayCantDig()
    {
        // A refusal while the balloon is up only refills the countdown: with 1 second, another
        // refusal at 0.6 hides it at about 1.6.
        if (baloonRoutine != null) currentBaloonTimer = baloonTimer;
        else baloonRoutine = StartRoutine(BaloonRoutine());
    }

    private IEnumerator BaloonRoutine()
    {
        cantDigObj?.SetActive(true);
        currentBaloonTimer = baloonTimer;
        while (currentBaloonTimer >= 0)
        {
            currentBaloonTimer -= Time.DeltaTime;
            yield return null;
        }
        cantDigObj?.SetActive(false);
        // Without this reset later refusals would only refill a countdown that no longer runs.
        baloonRoutine = null;
    }
}
