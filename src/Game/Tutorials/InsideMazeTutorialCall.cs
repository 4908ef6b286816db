using Corvane.Tutorials;

namespace Delvrun;

/// <summary>Completes its step when the player walks into the maze's safe zone.</summary>
public class InsideMazeTutorialCall : StepBehaviour
{
    protected override void StepSubscribeEvents() => TriggerPlayerEvent.OnPlayerEnterSafeZone += FinishStep;

    protected override void StepUnsubscribeEvents() => TriggerPlayerEvent.OnPlayerEnterSafeZone -= FinishStep;

    protected override void StartStep() { }

    protected override void EndStep() { }

    private void FinishStep() => Next();
}
