using Corvane.Levels;
using Corvane.Levels.Multi;
using Engine;
using Engine.UI;

namespace Delvrun.Content.Levels;

/// <summary>
/// The level's place in the game's flow, as every level scene has it: the game state, the pause controller, the
/// level indicator, the tap-to-play, win, lose and pause screens, and a level manager of its own when the level is
/// started without the game scene (--scene "Level 2"), with the developer aids in --dev.
/// </summary>
public static class LevelFlow
{
    public static void Build(LevelBuildContext context) => Build(context.Scene);

    /// <param name="manager">The level manager template a level started on its own brings; from the chapter data when not given.</param>
    public static void Build(Scene scene, SceneObject? manager = null)
    {
        var runtime = scene.Runtime;
        manager ??= ManagerTemplate(runtime);
        if (manager != null) scene.CreateObject("LevelSceneChecker").AddComponent<LevelSceneChecker>().levelManager = manager;

        scene.CreateObject("GameState").AddComponent<GameState>();
        var controller = scene.CreateObject("PauseGameController").AddComponent<PauseGameController>();

        var indicator = UiObjects.Canvas(scene, "Level Canvas", UiLayers.Hud);
        FlowUi.LevelIndicator(indicator);

        var screens = UiObjects.Canvas(scene, "Screens Canvas", UiLayers.Cards);
        var pauseCanvas = UiObjects.Canvas(scene, "Pause Canvas", UiLayers.Pause);
        var tap = FlowUi.TapToPlay(screens);
        // a finished chapter's card, over the tap-to-play screen of the next chapter's first level
        var chapterCard = ChapterCompleteScreen.Build(screens);
        scene.CreateObject("ChapterFigures").AddComponent<ChapterFigures>();
        var win = FlowUi.Win(screens);
        var lose = FlowUi.Lose(screens);
        var pause = FlowUi.Pause(pauseCanvas, controller, indicator);
        foreach (var panel in new ScreenUI[] { tap, win, lose, chapterCard }) FlowUi.KeysWaitFor(panel, pause);
        var layout = HudLayout.For(scene);
        if (indicator.Transform.Find(FlowUi.PauseButtonName)?.SceneObject.GetComponent<RectTransform>() is { } button)
            layout.Add(button, HudSlot.Right, HudLayout.PauseOrder);
        if (indicator.Transform.Find("LevelIndicator/Content/Pill")?.SceneObject.GetComponent<RectTransform>() is { } pill)
            layout.Add(pill, HudSlot.Center, HudLayout.LevelNameOrder);
        // the settings gear of tap to play takes the top left corner while it shows; the counters make room
        if (tap.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.SceneObject.Name == "Settings")?.RectTransform is { } gear)
            layout.Add(gear, HudSlot.Left, HudLayout.CornerButtonOrder);
        if (runtime.Application.DevMode) scene.CreateObject("PrintLevel").AddComponent<PrintLevel>();
        // a level started on its own (--scene) brings the developer aids the game scene would have made
        DeveloperTools.Ensure(scene);
    }

    /// <summary>The level manager a level started on its own brings, made once per runtime from the chapter data.</summary>
    private static SceneObject? ManagerTemplate(EngineRuntime runtime)
    {
        var content = runtime.Services.Get<ContentSet>();
        if (content == null) return null;
        return runtime.Services.GetOrAdd(() => new Template(
            LevelManager.CreateTemplate<LevelSceneChanger>(GameScenes.ChaptersOf(runtime, content), GameScenes.RandomChaptersOf(content)))).Manager;
    }

    private sealed class Template(SceneObject manager)
    {
        public SceneObject Manager { get; } = manager;
    }
}
