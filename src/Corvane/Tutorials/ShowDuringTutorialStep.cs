using Engine;

namespace Corvane.Tutorials;

/// <summary>
/// Shown while its step is the current one; after the tutorial ends or is skipped it stays as
/// <see cref="existsAfterTutorial"/> says and no longer follows the tutorial.
/// </summary>
public class ShowDuringTutorialStep : Behaviour
{
    public Step? step;

    /// <summary>Stay shown once the tutorial has ended or been skipped.</summary>
    public bool existsAfterTutorial;

    /// <summary>Raised when a step change shows the object.</summary>
    public event Action? OnShow;

    /// <summary>Raised when a step change hides the object.</summary>
    public event Action? OnHide;

    private Tutorial? subscribedTo;

    protected override void Awake()
    {
        var tutorial = step?.Tutorial;
        if (tutorial == null) return;
        tutorial.OnTutorialSkipped += SkipTutorial;
        tutorial.OnTutorialEnded += SkipTutorial;
        tutorial.OnTutorialStepChanged += OnTutorialStepChanged;
        subscribedTo = tutorial;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnTutorialStepChanged(Step changed)
    {
        var active = step!.IsActive;
        SceneObject.SetActive(active);
        if (active) OnShow?.Invoke();
        else OnHide?.Invoke();
    }

    private void SkipTutorial()
    {
        Unsubscribe();
        SceneObject.SetActive(existsAfterTutorial);
    }

    private void Unsubscribe()
    {
        if (subscribedTo == null) return;
        subscribedTo.OnTutorialSkipped -= SkipTutorial;
        subscribedTo.OnTutorialEnded -= SkipTutorial;
        subscribedTo.OnTutorialStepChanged -= OnTutorialStepChanged;
        subscribedTo = null;
    }
}
