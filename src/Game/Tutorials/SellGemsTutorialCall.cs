using Corvane.Tutorials;

namespace Delvrun;

/// <summary>Completes its step when gems start selling at the gem buyer.</summary>
public class SellGemsTutorialCall : StepBehaviour
{
    protected override void StepSubscribeEvents() => GemsBuyerManager.OnSellGems += FinishStep;

    protected override void StepUnsubscribeEvents() => GemsBuyerManager.OnSellGems -= FinishStep;

    protected override void StartStep() { }

    protected override void EndStep() { }

    private void FinishStep() => Next();
}
