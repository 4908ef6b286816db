/*
 * Loads the real first level with the game's content and checks which tutorial hints show, how
 * they look, and that finished lessons stay hidden. Level1 builds the harness and steps it once;
 * the lessons wait until a test calls StartLevel and steps on.
 */
using Corvane.Tutorials;
using Delvrun;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Tutorials;

public class FirstLevelTests
{
    private static Harness Level1(MemoryPreferenceStore? store = null)
    {
        // Content is loaded and the scenes are registered before the level is loaded by name. A
        // store passed in carries saved progress into the level.
        var h = new Harness(store: store);
        h.Runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        ContentLoader.LoadGame(h.Runtime);
        GameScenes.Register(h.Runtime, new GameOptions());
        LevelScenes.RegisterAll(h.Runtime);
        h.LoadNow("Level 1");
        h.Step();
        return h;
    }

    private static Tutorial Lessons(Harness h) => h.Runtime.Services.Get<ContentSet>()!.Get<Tutorial>("FirstRunTutorial");

    [Fact]
    public void The_first_run_starts_at_the_drag_lesson_with_its_hint()
    {
        using var h = Level1();
        var tutorial = Lessons(h);
        Assert.DoesNotContain(h.Runtime.Scenes.FindObjectsOfType<TutorialPanel>(), p => p.IsEnableTutorial);
        // the player starts inside the gem buyer's volume: that entry is not a sale
        h.StepPhysics(3);
        Corvane.Levels.LevelEvents.StartLevel();
        h.StepPhysics(4);
        Assert.Equal(0, tutorial.Index);
        var hints = h.Runtime.Scenes.FindObjectsOfType<TutorialPanel>();
        // The hint's parent is named after its step, so "Hint DragToMoveStep" becomes
        // "DragToMoveStep". The list must hold just that one, so a second visible hint fails too.
        Assert.Equal(["DragToMoveStep"], hints.Where(p => p.SceneObject.ActiveInHierarchy).Select(p => p.Transform.Parent!.SceneObject.Name.Replace("Hint ", "")));
        Assert.DoesNotContain(h.Messages, m => m.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Each_hint_draws_the_track_of_its_own_gesture_and_a_tap_none()
    {
        using var h = Level1();
        // ToDictionary throws on a repeated key, so this also proves one panel for each gesture. A
        // panel without a track gets null.
        var tracks = h.Runtime.Scenes.FindObjectsOfType<TutorialPanel>(includeInactive: true).ToDictionary(
            p => p.tutorialType,
            p => p.GetComponentsInChildren<Engine.UI.RectTransform>(includeInactive: true).SingleOrDefault(r => r.Name == "Track")?.SizeDelta);
        Assert.Equal(4, tracks.Count);
        Assert.Null(tracks[TutorialPanel.TutorialType.Tap]);
        Assert.True(tracks[TutorialPanel.TutorialType.DragAndDrop] is { } across && across.X > across.Y, "a drag's track runs across");
        Assert.True(tracks[TutorialPanel.TutorialType.SwipeVertical] is { } upright && upright.Y > upright.X, "an upward swipe's track runs up");
    }

    [Fact]
    public void Once_done_the_lessons_never_show_again()
    {
        var store = new MemoryPreferenceStore();
        // Written before the level loads, so the tutorial is done from its first frame.
        store.SetInt("Corvane.Tutorials.IsDone", 4);
        using var h = Level1(store);
        Corvane.Levels.LevelEvents.StartLevel();
        h.StepPhysics(4);
        h.Step();
        Assert.True(Lessons(h).IsDone);
        var panels = h.Runtime.Scenes.FindObjectsOfType<TutorialPanel>(includeInactive: true);
        var arrows = h.Runtime.Scenes.FindObjectsOfType<TutorialPointingArrow>(includeInactive: true);
        // The counts keep the checks below from passing on empty arrays; inactive objects are
        // included for the same reason.
        Assert.Equal(4, panels.Length);
        Assert.Equal(4, arrows.Length);
        Assert.DoesNotContain(panels, p => p.IsEnableTutorial || p.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(arrows, a => a.SceneObject.ActiveInHierarchy);
    }
}
