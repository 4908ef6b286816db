using Engine;

namespace Delvrun.App;

/// <summary>The one place the executable registers the game's scenes.</summary>
public static class SceneRegistration
{
    /// <summary>Registers every scene; the scene of build index 0 starts unless the command line names another.</summary>
    public static void RegisterAll(EngineRuntime runtime, LaunchOptions options)
    {
        // steady frames allocate next to nothing: the collections are left to the loads, behind the loading veil
        runtime.Scenes.CollectAroundLoads = true;
        GameScenes.Register(runtime, new GameOptions { DevMode = options.Dev, Autoplay = options.Autoplay });
        Delvrun.Content.Levels.LevelScenes.RegisterAll(runtime);
        // the procedural terrain and block world, each with --scene and in the pause card's Extras list
        Delvrun.Extras.ExtraSceneSet.Register(runtime);
        Delvrun.Extras.CrowdScene.Register(runtime);
    }
}
