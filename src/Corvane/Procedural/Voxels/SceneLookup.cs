using Engine;

namespace Corvane.Procedural.Voxels;

/// <summary>Finds scene objects by name in the loaded scenes.</summary>
internal static class SceneLookup
{
    public static SceneObject? Named(EngineRuntime runtime, string name)
    {
        foreach (var o in runtime.Scenes.Active.AllObjects())
            if (o.Name == name) return o;
        return null;
    }
}
