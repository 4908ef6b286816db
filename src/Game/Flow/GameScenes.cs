using Corvane.Levels;
using Corvane.Levels.Multi;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// The game's one entry point for the executable: loads the data files, registers the splash (build index 0) and the
/// game scene with the level manager (1), and the run report's fields. The level scenes come from the level files
/// (<see cref="Content.Levels.LevelScenes"/>).
/// </summary>
public static class GameScenes
{
    public const string SplashScene = "Splash";
    public const string GameScene = "Game";
    public const int SplashSceneIndex = 0;
    public const int GameSceneIndex = 1;

    public static void Register(EngineRuntime runtime, GameOptions options)
    {
        // the first frames of the process (the splash's) run the engine's frame loop and the splash: compiled now, at
        // start, rather than in those frames; the rest is compiled a slice a frame from the splash on (CodeWarmupRunner)
        CodeWarmup.PrepareFrameLoop(typeof(SplashScreenController), typeof(SplashLogo), typeof(Pulse), typeof(CodeWarmupRunner),
            typeof(Autoplay), typeof(AutoplayReport), typeof(Corvane.KPI.KPIManager), typeof(Corvane.KPI.CorvaneKPISubscriber),
            typeof(Corvane.KPI.KPISubscriber), typeof(DelvrunKPISubscriber), typeof(GameAudio), typeof(SaveKeeper), typeof(LoadingVeil),
            typeof(Corvane.ZuntUtils.FPSDisplay), typeof(Engine.UI.Selectable), typeof(ScriptedInput));
        runtime.Application.DevMode = options.DevMode;
        EventSystem.Of(runtime);
        var content = LoadContent(runtime);
        var chapters = ChaptersOf(runtime, content);
        var levelHooks = Content.Levels.LevelBuildHooks.Of(runtime);
        levelHooks.Extras.Add(ProgressBar.ProgressBarBuilder.ForLevel);
        levelHooks.Extras.Add(LevelTutorialBuilder.Build);
        levelHooks.Extras.Add(PieceLessonsBuilder.Build);

        runtime.Scenes.Register(SplashScene, SplashSceneIndex, SplashSceneBuilder.Build);
        var random = RandomChaptersOf(content);
        runtime.Scenes.Register(GameScene, GameSceneIndex, scene => GameSceneSteps(scene, chapters, random, options));

        // the player's settings (volumes, window, keys, UI size) hold from the first frame; the window wears the game's icon
        // the settings screen's "Replay the lessons" does what the pause card's does
        Settings.Of(runtime).ReplayLessons = () =>
        {
            LessonBook.Forget(runtime);
            if (runtime.Scenes.FindObjectOfType<PauseMenu>() is { IsPaused: true } pause) pause.Resume();
        };
        runtime.Application.Window.Icon = WindowIcon.Draw();
        runtime.Scenes.SceneLoaded += _ => GameAudio.Ensure(runtime);
        RunReport.Of(runtime).Set("sounds", () => new SortedDictionary<string, int>(AudioMixer.Of(runtime).Started.ToDictionary(), StringComparer.Ordinal));

        AutoplayReport.Register(runtime);
        SaveKeeper.Ensure(runtime);
        LoadingVeil.Ensure(runtime);
        // a level started on its own (--scene) is played too
        if (options.Autoplay) runtime.Scenes.SceneLoaded += _ => EnsureAutoplay(runtime);
        var report = RunReport.Of(runtime);
        report.Set("level", () => runtime.Scenes.FindObjectOfType<LevelCounter>()?.LevelNumber);
        report.Set("levelInChapter", () => runtime.Scenes.FindObjectOfType<LevelCounter>()?.LevelNumberInChapter);
        report.Set("chapter", () => runtime.Scenes.FindObjectOfType<ChapterCounter>()?.ChapterNumber);
        report.Set("levelState", () => runtime.Scenes.FindObjectOfType<LevelEvents>()?.actualState.ToString());
    }

    private static IEnumerable<float> GameSceneSteps(Scene scene, ChapterBase[] chapters, ChapterBase[]? random, GameOptions options)
    {
        if (chapters.Any(c => c.Levels.Length > 0)) return GameSceneBuilder.BuildInSteps(scene, chapters, random, options);
        Content.Levels.LevelScenes.ShowError(scene, "The game's data cannot be read", $"no chapter lists a level, and no level files are in {Content.Levels.LevelScenes.LevelsFolder(scene.Runtime)}");
        return [1f];
    }

    private static void EnsureAutoplay(EngineRuntime runtime)
    {
        if (runtime.Scenes.FindObjectOfType<Autoplay>(includeInactive: true) != null) return;
        runtime.Scenes.Persistent.CreateObject("Autoplay").AddComponent<Autoplay>();
    }

    /// <summary>The content already loaded into the runtime, or the game's data files; null (logged) when they cannot be read.</summary>
    private static Content.ContentSet? LoadContent(EngineRuntime runtime)
    {
        var loaded = runtime.Services.Get<Content.ContentSet>();
        if (loaded != null) return loaded;
        try
        {
            return Content.ContentLoader.LoadGame(runtime);
        }
        catch (Content.ContentException e)
        {
            runtime.Log.Error($"the game's data could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The chapter list of the data; when the data has none, one chapter of the level files in name order (maybe none).</summary>
    internal static ChapterBase[] ChaptersOf(EngineRuntime runtime, Content.ContentSet? content)
    {
        var list = content?.OfType<ChapterList>().FirstOrDefault();
        if (list != null && list.chapters.Length > 0) return list.chapters;
        runtime.Log.Warning("level: the data has no chapter list; playing the level files in name order");
        var levels = Content.Levels.LevelScenes.Files(Content.Levels.LevelScenes.LevelsFolder(runtime))
            .Select(file => Path.GetFileNameWithoutExtension(file))
            .Select(name => (LevelBase)new LevelScene { Name = name.Replace(" ", ""), levelName = name, sceneName = name })
            .ToArray();
        return [new Chapter { Name = "Chapter1", chapterName = "Chapter 1", levels = levels }];
    }

    /// <summary>The random chapter pool of the data, or null when it has none.</summary>
    internal static ChapterBase[]? RandomChaptersOf(Content.ContentSet? content)
    {
        var pool = content?.OfType<ChapterList>().FirstOrDefault()?.randomChapters;
        return pool is { Length: > 0 } ? pool : null;
    }
}
