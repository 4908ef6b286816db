using System.Numerics;
using Corvane.Levels;
using Corvane.Levels.Multi;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Builds the game scene: the level manager, created in the order its first load needs, whose level changer then
/// loads the saved level's scene; the frame-rate figure the analytics read; the developer aids and the autoplay.
/// </summary>
internal static class GameSceneBuilder
{
    public static void Build(Scene scene, ChapterBase[] chapters, ChapterBase[]? random, GameOptions options)
    {
        foreach (var _ in BuildInSteps(scene, chapters, random, options)) { }
    }

    /// <summary>The game scene a part at a time, so a load spreads it (and the first use of its code) over frames.</summary>
    public static IEnumerable<float> BuildInSteps(Scene scene, ChapterBase[] chapters, ChapterBase[]? random, GameOptions options)
    {
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = UiColor.Hex("#8FD3FF");
        KpiManagerBuilder.Ensure(scene);
        yield return 0.2f;
        if (scene.Runtime.Scenes.FindObjectOfType<ProgressBar.BarController>() == null) ProgressBar.ProgressBarBuilder.ForGame(scene);
        yield return 0.4f;

        // the run's average frame rate lives as long as the game, for the analytics
        var fps = scene.CreateObject("FPS");
        fps.AddComponent<Corvane.ZuntUtils.FPSDisplay>();

        if (options.DevMode && scene.Runtime.Scenes.FindObjectOfType<DeveloperKeys>() == null) DeveloperTools.Build(scene);
        if (options.Autoplay && scene.Runtime.Scenes.FindObjectOfType<Autoplay>() == null) scene.CreateObject("Autoplay").AddComponent<Autoplay>();
        yield return 0.6f;

        var manager = LevelManager.Create<LevelSceneChanger>(scene, chapters, random);
        scene.CreateObject("GameSceneStarter").AddComponent<GameSceneStarter>().levelManager = manager;
        yield return 1f;
    }
}
