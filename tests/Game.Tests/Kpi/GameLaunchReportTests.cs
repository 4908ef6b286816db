/*
 * Starts the real game from the splash scene with its full content and checks which analytics
 * events it sends, and in what order. A helper runs the game until level 1 is active, and the
 * preference store passed to it stands for one install, so two runs on the same store act as a
 * first and a second launch.
 */
using System.Reflection;
using Corvane.KPI;
using Corvane.Levels;
using Delvrun;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;
using Engine.Analytics;

namespace Game.Tests.Kpi;

public class GameLaunchReportTests
{
    /// <summary>
    /// With no store given, the harness is left to its own default and nothing is shared between
    /// runs.
    /// </summary>
    private static Harness Game(MemoryPreferenceStore? store = null)
    {
        var h = new Harness(store: store);
        h.Runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        ContentLoader.LoadGame(h.Runtime);
        GameScenes.Register(h.Runtime, new GameOptions());
        LevelScenes.RegisterAll(h.Runtime);
        h.LoadNow(GameScenes.SplashScene);
        h.RunUntil(() => h.Runtime.Scenes.Active.Name == "Level 1", 3000, "the first level to load");
        h.Step(5);
        return h;
    }

    private static List<string> Names(Harness h) => AnalyticsSdk.Of(h.Runtime).Events.Select(e => e.Name).ToList();

    [Fact]
    public void A_first_run_reports_the_launch_the_splash_and_the_first_lesson_in_order()
    {
        var store = new MemoryPreferenceStore();
        using (var h = Game(store))
        {
            Assert.Single(h.Runtime.Scenes.FindObjectsOfType<KPIManager>());
            LevelEvents.StartLevel();
            h.StepPhysics(4);
            // Raises the joystick's press event through its private backing field, which completes
            // the drag lesson and brings on the dig lesson.
            var pointerDown = typeof(JoystickInputManager).GetField(nameof(JoystickInputManager.onPointerDown), BindingFlags.Static | BindingFlags.NonPublic)!;
            ((Action?)pointerDown.GetValue(null))?.Invoke();
            var names = Names(h);
            string[] expected =
            [
                "FirstTimeGameLaunched", "GameLaunched", "Initializing SplashScreen", "LoadingFirstGameScene",
                "TutorialStepDragToMoveStep", "TutorialStepDigTheDirtStep",
            ];
            // FindIndex gives the first occurrence, or -1 if the name is missing. Missing names
            // are ruled out first, since -1 could otherwise pass the order check. Other events may
            // lie in between.
            var at = expected.Select(n => names.FindIndex(x => x == n)).ToArray();
            Assert.All(at, i => Assert.True(i >= 0, string.Join(", ", names)));
            Assert.Equal(at.OrderBy(i => i), at);
            Assert.Contains(names, n => n.StartsWith("TutorialStep:DragToMoveStep:", StringComparison.Ordinal));
        }
        // The same store now holds the mark of the first launch, so only the plain launch report
        // is expected.
        using (var h = Game(store))
        {
            var names = Names(h);
            Assert.DoesNotContain("FirstTimeGameLaunched", names);
            Assert.Contains("GameLaunched", names);
        }
    }
}
