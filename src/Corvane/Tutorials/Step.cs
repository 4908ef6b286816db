using Engine;

namespace Corvane.Tutorials;

/// <summary>One step of a <see cref="Corvane.Tutorials.Tutorial"/>, with a saved progress that can complete it.</summary>
public class Step : DataAsset
{
    public const string ProgressKeySuffix = "_Progress";

    /// <summary>The tutorial the step belongs to.</summary>
    public Tutorial? tutorial;

    /// <summary>Progress needed to complete the step by progress.</summary>
    public int progressCount = 10;

    /// <summary>A free label.</summary>
    public string Id = "";

    /// <summary>Raised when any step starts.</summary>
    public static event Action<Step>? OnAnyStepStarted;

    /// <summary>The step started.</summary>
    public event Action? OnStart;

    /// <summary>The step ended.</summary>
    public event Action? OnEnd;

    public Tutorial? Tutorial => tutorial;

    /// <summary>The step is its tutorial's current step.</summary>
    public bool IsActive => tutorial != null && ReferenceEquals(tutorial.CurrentStep, this);

    /// <summary>The step lies before the tutorial's index (a step missing from the list counts as complete).</summary>
    public bool IsComplete => tutorial == null || tutorial.IsComplete(this);

    private string ProgressKey => Name + ProgressKeySuffix;

    /// <summary>The saved progress. Reaching <see cref="progressCount"/> while the step is current advances the tutorial.</summary>
    public int Progress
    {
        get => Preferences.GetInt(ProgressKey, 0);
        set
        {
            Preferences.SetInt(ProgressKey, value);
            if (IsProgressComplete && IsActive) tutorial!.AdvanceStep();
        }
    }

    public bool IsProgressComplete => Progress >= progressCount;

    public void Initialize(Tutorial owner) => tutorial = owner;

    public void SetProgressCount(int count) => progressCount = count;

    public void AwakeStep() => tutorial?.StartTutorial(this);

    public void StartStep()
    {
        OnAnyStepStarted?.Invoke(this);
        OnStart?.Invoke();
        if (IsProgressComplete) tutorial?.AdvanceStep();
    }

    public void EndStep() => OnEnd?.Invoke();

    /// <summary>Advances the tutorial, whatever the step.</summary>
    public void Next() => tutorial?.AdvanceStep();
}
