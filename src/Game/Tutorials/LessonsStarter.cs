using Corvane.Levels;
using Engine;

namespace Delvrun;

/// <summary>
/// Holds a level's step components back (its children, inactive) until the level starts, so nothing the player
/// stands in or touches while the level waits for its first tap counts as a lesson learnt.
/// </summary>
public class LessonsStarter : Behaviour
{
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
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(true);
    }
}
