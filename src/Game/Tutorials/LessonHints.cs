using Corvane.Tutorials;
using Engine;

namespace Delvrun;

/// <summary>
/// Shows the hints of a tutorial's steps one after another, each for at least <see cref="minSeconds"/>: steps that
/// pass quicker than that (digging the dirt that is also the way inside) still get their moment, in order, before the
/// next one shows. A hint may wait for a condition before it shows (selling waits for gems in hand). When the tutorial
/// ends or is skipped the last hint finishes its moment and nothing more shows.
/// </summary>
public sealed class LessonHints : Behaviour
{
    /// <summary>One step's hint: the object shown, and what must hold before it shows.</summary>
    public sealed class Hint
    {
        public required Step Step { get; init; }
        public required SceneObject Holder { get; init; }
        public TutorialPanel? Panel { get; init; }

        /// <summary>Shown with the hint: the arrow at the player's feet pointing at the step's goal.</summary>
        public SceneObject? Pointer { get; init; }
        public Func<bool>? ShowWhen { get; init; }
    }

    public Tutorial? tutorial;
    public readonly List<Hint> hints = [];

    /// <summary>The least time a hint stays up, in seconds of game time.</summary>
    public float minSeconds = 1.2f;

    /// <summary>The hint on screen, if any.</summary>
    public Hint? Shown { get; private set; }

    public bool IsShowing => Shown != null;

    /// <summary>Raised when a hint comes up, with its step.</summary>
    public event Action<Step>? OnHintShown;

    private readonly Queue<Step> passed = [];
    private Tutorial? subscribed;
    private float shownAt;

    protected override void Awake()
    {
        foreach (var h in hints)
        {
            h.Holder.SetActive(false);
            h.Pointer?.SetActive(false);
        }
        if (tutorial == null) return;
        tutorial.OnTutorialStepChanged += StepChanged;
        subscribed = tutorial;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnTutorialStepChanged -= StepChanged;
        subscribed = null;
    }

    /// <summary>A step that ends while another hint holds the screen is kept for its moment.</summary>
    private void StepChanged(Step step)
    {
        var before = tutorial!.Index - 1;
        if (before >= 0 && before < tutorial.Steps.Count)
        {
            var ended = tutorial.Steps[before];
            if (Shown?.Step != ended && !passed.Contains(ended) && hints.Exists(h => h.Step == ended)) passed.Enqueue(ended);
        }
    }

    protected override void Update()
    {
        if (tutorial == null) return;
        if (Shown != null && Time.GameTime - shownAt < minSeconds) return;
        var next = Next();
        if (next == Shown) return;
        Hide();
        if (next != null) Show(next);
    }

    /// <summary>The hint due now: a passed step still owed its moment, else the current step's when it may show.</summary>
    private Hint? Next()
    {
        while (passed.Count > 0)
        {
            var step = passed.Peek();
            if (Shown?.Step == step) { passed.Dequeue(); continue; }
            var owed = hints.Find(h => h.Step == step);
            passed.Dequeue();
            if (owed != null) return owed;
        }
        if (tutorial!.IsDone) return null;
        var current = hints.Find(h => h.Step == tutorial.CurrentStep);
        if (current == null || !LessonStepsRunning()) return null;
        if (current.ShowWhen != null && !current.ShowWhen()) return null;
        return current;
    }

    /// <summary>The step components listen only once the level has started (see <see cref="LessonsStarter"/>).</summary>
    private bool LessonStepsRunning() => Corvane.Levels.LevelEvents.IsStarted && !Corvane.Levels.LevelEvents.IsWon;

    private void Show(Hint hint)
    {
        Shown = hint;
        shownAt = Time.GameTime;
        hint.Holder.SetActive(true);
        hint.Pointer?.SetActive(true);
        hint.Panel?.Show();
        OnHintShown?.Invoke(hint.Step);
    }

    private void Hide()
    {
        if (Shown == null) return;
        if (Shown.Panel != null) Shown.Panel.Hide();
        Shown.Holder.SetActive(false);
        Shown.Pointer?.SetActive(false);
        Shown = null;
    }
}
