using Corvane.Tutorials;

namespace Delvrun;

/// <summary>Completes its step when the digger digs any dirt.</summary>
public class DigTheDirtTutorialCall : StepBehaviour
{
    protected override void StepSubscribeEvents() => Digger.OnDigAnyDirt += FinishStep;

    protected override void StepUnsubscribeEvents() => Digger.OnDigAnyDirt -= FinishStep;

    protected override void StartStep() { }

    protected override void EndStep() { }

    private void FinishStep() => Next();
}
