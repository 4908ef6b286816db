using Engine;

namespace Corvane.Tutorials;

/// <summary>
/// An ordered list of steps. The index of the current step lives in the saved-preferences store, so a tutorial
/// resumes where it was (with <see cref="savePerStates"/>) and is skipped once done.
/// </summary>
public class Tutorial : DataAsset
{
    private static readonly string TutorialDoneKey = "Corvane.Tutorials.IsDone";

    /// <summary>Skip the tutorial as soon as any step component starts it.</summary>
    public bool skipped;

    /// <summary>Resume at the saved step after a restart; otherwise every start goes back to step 0.</summary>
    public bool savePerStates;

    /// <summary>The steps in order; a tutorial needs at least one.</summary>
    public List<Step> steps = [];

    /// <summary>The tutorial starts (or is reset).</summary>
    public event Action? OnTutorialStarted;

    /// <summary>The last step was advanced past.</summary>
    public event Action? OnTutorialEnded;

    /// <summary>The tutorial was skipped.</summary>
    public event Action? OnTutorialSkipped;

    /// <summary>A step became current.</summary>
    public event Action<Step>? OnTutorialStepChanged;

    /// <summary>The saved index of the current step, read and written through on every access.</summary>
    public int Index
    {
        get => Preferences.GetInt(TutorialDoneKey, 0);
        private set => Preferences.SetInt(TutorialDoneKey, value);
    }

    public bool IsDone => Index >= steps.Count;

    public IReadOnlyList<Step> Steps => steps;

    public bool Skipped => skipped;

    /// <summary>The step at <see cref="Index"/> wrapped round the count (step 0 once the tutorial is done); null with no steps.</summary>
    public Step? CurrentStep
    {
        get
        {
            var n = steps.Count;
            if (n == 0) return null;
            return steps[((Index % n) + n) % n];
        }
    }

    public bool IsCurrentStep(Step step) => ReferenceEquals(step, CurrentStep);

    public bool IsNotInStep(Step step) => !IsCurrentStep(step);

    public int IndexOfStep(Step step) => steps.IndexOf(step);

    public bool IsComplete(Step step) => IndexOfStep(step) < Index;

    public void AddStep(Step step) => steps.Add(step);

    public void CallStartTutorial(Step step) => StartTutorial(step);

    /// <summary>Back to step 0 and announces a start; no step is started.</summary>
    public void ResetTutorial()
    {
        Index = 0;
        OnTutorialStarted?.Invoke();
    }

    /// <summary>Called by every step component at its creation.</summary>
    internal void StartTutorial(Step step)
    {
        if (Index < 0)
        {
            Log.Warning($"tutorial '{Name}': saved step index {Index} is negative; starting from the first step");
            Index = 0;
        }
        if (skipped || IsDone)
        {
            Skip();
            return;
        }
        if (!savePerStates) Index = 0;
        var current = CurrentStep;
        if (current == null || !ReferenceEquals(step, current)) return;
        OnTutorialStarted?.Invoke();
        OnTutorialStepChanged?.Invoke(current);
        current.StartStep();
    }

    /// <summary>Ends the current step and makes the next one current, or ends the tutorial after the last.</summary>
    public void AdvanceStep()
    {
        var ending = CurrentStep;
        if (ending == null) return;
        ending.EndStep();
        Index += 1;
        if (Index < steps.Count)
        {
            var current = CurrentStep!;
            OnTutorialStepChanged?.Invoke(current);
            current.StartStep();
        }
        else
        {
            OnTutorialEnded?.Invoke();
        }
    }

    private void Skip()
    {
        Index = steps.Count;
        OnTutorialSkipped?.Invoke();
    }
}
