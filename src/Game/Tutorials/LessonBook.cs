using Corvane.Tutorials;
using Engine;

namespace Delvrun;

/// <summary>What the player has learnt: forgetting it makes every lesson show again ("Replay the lessons").</summary>
public static class LessonBook
{
    /// <summary>
    /// Forgets every piece lesson and rewinds every tutorial with its steps' progress; when the scene teaches a
    /// tutorial, it starts again at its first step at once.
    /// </summary>
    public static void Forget(EngineRuntime runtime)
    {
        var store = runtime.Preferences;
        foreach (var id in PieceLessonsBuilder.Ids) store.DeleteKey(PieceLessons.KeyOf(id));
        var tutorials = runtime.Services.Get<Content.ContentSet>()?.OfType<Tutorial>().ToList() ?? [];
        foreach (var tutorial in tutorials)
        {
            foreach (var step in tutorial.Steps) store.DeleteKey(step.Name + "_Progress");
            tutorial.ResetTutorial();
        }
        store.Flush();
        runtime.Log.Info("lessons: replaying every lesson");
        if (runtime.Scenes.FindObjectOfType<LessonHints>()?.tutorial is { Steps.Count: > 0 } taught)
            taught.CallStartTutorial(taught.Steps[0]);
    }
}
