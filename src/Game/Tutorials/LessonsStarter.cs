using System.Collections;
using Corvane.Levels;
using Engine;

namespace Delvrun;

/// <summary>
/// Holds a level's step components back (its children, inactive) until the level has started and its first physics
/// steps have run, so what the player already stands in when play begins (the gem buyer next to the start, say)
/// does not count as a lesson learnt.
/// </summary>
public class LessonsStarter : Behaviour
{
    /// <summary>Physics steps to let pass after the start before the lessons listen.</summary>
    public int settleFixedSteps = 2;

    private bool started;

    protected override void Awake() => LevelEvents.OnStartLevel += StartLessons;

    protected override void Start()
    {
        if (LevelEvents.IsStarted) StartLessons();
    }

    protected override void OnDestroy() => LevelEvents.OnStartLevel -= StartLessons;

    private void StartLessons()
    {
        if (started) return;
        started = true;
        StartRoutine(AfterPhysicsSettles());
    }

    private IEnumerator AfterPhysicsSettles()
    {
        for (var i = 0; i < settleFixedSteps; i++) yield return new WaitForFixedUpdate();
        yield return null;
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(true);
    }
}
