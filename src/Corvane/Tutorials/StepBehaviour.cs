using Engine;

namespace Corvane.Tutorials;

/// <summary>
/// The scene side of a step: listens to the game event that completes its step, starts the tutorial at its
/// creation and advances it through <see cref="Next"/>.
/// </summary>
public abstract class StepBehaviour : Behaviour
{
    /// <summary>The step this component serves.</summary>
    public Step? step;

    protected override void Awake()
    {
        if (step == null) return;
        StepSubscribeEvents();
        step.OnStart += StartStep;
        step.OnEnd += EndStep;
        step.AwakeStep();
    }

    protected override void OnDestroy()
    {
        if (step == null) return;
        StepUnsubscribeEvents();
        step.OnStart -= StartStep;
        step.OnEnd -= EndStep;
    }

    protected abstract void StepSubscribeEvents();

    protected abstract void StepUnsubscribeEvents();

    protected abstract void StartStep();

    protected abstract void EndStep();

    /// <summary>
    /// Advances the tutorial unless this step is already complete. A step that lies ahead of the current one
    /// therefore completes the current step.
    /// </summary>
    protected void Next()
    {
        if (step == null || step.IsComplete) return;
        step.Tutorial!.AdvanceStep();
    }
}
