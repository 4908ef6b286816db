using Engine;

namespace Delvrun.Extras;

/// <summary>Registers the procedural scenes and lists them in the Extras list.</summary>
public static class ExtraSceneSet
{
    public static void Register(EngineRuntime runtime)
    {
        TerrainScenes.Register(runtime);
        BlockWorldScene.Register(runtime);
        var list = ExtraScenes.Of(runtime);
        list.Add(TerrainScenes.Terrain, "Carvable terrain");
        list.Add(BlockWorldScene.Name, "Block world");
        list.Add(TerrainScenes.TerrainV3, "Terrain grid v3");
        list.Add(TerrainScenes.TerrainV2, "Terrain grid v2");
    }
}
