using Engine;

namespace Corvane.Tutorials;

/// <summary>Keeps its scene object shown only while its step runs (and after it with <see cref="existsAfterStep"/>).</summary>
public class ShowDuringStep : Behaviour
{
    public Step? step;

    /// <summary>Stay shown after the step has ended.</summary>
    public bool existsAfterStep;

    private bool subscribed;

    protected override void Start()
    {
        if (step == null) return;
        step.OnStart += StartStep;
        step.OnEnd += EndStep;
        subscribed = true;
        UpdateStep();
    }

    protected override void OnDestroy()
    {
        if (!subscribed || step == null) return;
        step.OnStart -= StartStep;
        step.OnEnd -= EndStep;
        subscribed = false;
    }

    protected void UpdateStep()
    {
        if (step == null || !step.IsActive || step.Tutorial!.IsDone) Hide();
        else Show();
    }

    protected virtual void StartStep() => Show();

    private void EndStep()
    {
        if (!existsAfterStep) Hide();
    }

    protected virtual void Show() => SceneObject.SetActive(true);

    protected virtual void Hide() => SceneObject.SetActive(false);
}
