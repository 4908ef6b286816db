using Engine;

namespace Delvrun.App;

/// <summary>The one place the executable registers the game's scenes.</summary>
public static class SceneRegistration
{
    /// <summary>Registers every scene; the scene of build index 0 starts unless the command line names another.</summary>
    public static void RegisterAll(EngineRuntime runtime, Delvrun.GameOptions? options = null)
    {
        Delvrun.Content.Levels.LevelScenes.RegisterAll(runtime);
        Delvrun.GameScenes.Register(runtime, options ?? new Delvrun.GameOptions());
        Demo.DemoScene.Register(runtime);
        Demo.OrientationScene.Register(runtime);
        Delvrun.Content.EconomyTestScene.Register(runtime);
    }
}
