using Corvane.Tutorials;
using Engine;

namespace Game.Tests.Tutorials;

/// <summary>A step component driven by the test: <see cref="Fire"/> is its game event.</summary>
public sealed class ProbeStepCall : StepBehaviour
{
    public int starts;
    public int ends;
    public void Fire() => Next();
    protected override void StepSubscribeEvents() { }
    protected override void StepUnsubscribeEvents() { }
    protected override void StartStep() => starts++;
    protected override void EndStep() => ends++;
}

/// <summary>A tutorial of named steps bound to one store, with every event it raises written down in order.</summary>
public sealed class TutorialFixture
{
    public Tutorial Tutorial { get; }
    public List<string> Events { get; } = [];

    public TutorialFixture(IPreferenceStore store, bool savePerStates = false, bool skipped = false, params string[] names)
    {
        if (names.Length == 0) names = ["A", "B", "C"];
        var binding = new AssetBinding(store);
        Tutorial = new Tutorial { Name = "Tutorial", savePerStates = savePerStates, skipped = skipped };
        Tutorial.Bind(binding);
        foreach (var name in names)
        {
            var step = new Step { Name = name };
            step.Bind(binding);
            step.Initialize(Tutorial);
            Tutorial.AddStep(step);
            step.OnStart += () => Events.Add("start " + name);
            step.OnEnd += () => Events.Add("end " + name);
        }
        Tutorial.OnTutorialStarted += () => Events.Add("started");
        Tutorial.OnTutorialEnded += () => Events.Add("ended");
        Tutorial.OnTutorialSkipped += () => Events.Add("skipped");
        Tutorial.OnTutorialStepChanged += s => Events.Add("changed " + s.Name);
    }

    public Step this[int i] => Tutorial.steps[i];

    /// <summary>One step component per step, created in step order the way a level scene holds them.</summary>
    public List<ProbeStepCall> Components(Harness h) =>
        Tutorial.steps.Select(s => h.Add<ProbeStepCall>("Call " + s.Name, setup: c => c.step = s)).ToList();
}
