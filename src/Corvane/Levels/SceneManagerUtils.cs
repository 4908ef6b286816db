using Engine;

/// <summary>Scene helpers.</summary>
public static class SceneManagerUtils
{
    /// <summary>Loads the active scene again by its name, replacing it at the end of the frame.</summary>
    public static void Reload(EngineRuntime runtime) => runtime.Scenes.LoadScene(runtime.Scenes.Active.Name);
}
