using Engine;

namespace Delvrun.App;

/// <summary>The one place the executable registers the game's scenes.</summary>
public static class SceneRegistration
{
    /// <summary>Registers every scene; the scene of build index 0 starts unless the command line names another.</summary>
    public static void RegisterAll(EngineRuntime runtime, LaunchOptions options)
    {
        GameScenes.Register(runtime, new GameOptions { DevMode = options.Dev, Autoplay = options.Autoplay });
        // the level files replace the stand-in level scenes of the same names
        Delvrun.Content.Levels.LevelScenes.RegisterAll(runtime);
        // the renderer's own scenes stay reachable with --scene demo and --scene orientation
        Demo.DemoScene.Register(runtime);
        Demo.OrientationScene.Register(runtime);
        Delvrun.Content.EconomyTestScene.Register(runtime);
        Delvrun.Extras.CrowdScene.Register(runtime);
    }
}
