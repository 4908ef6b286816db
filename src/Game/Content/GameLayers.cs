using Engine;

namespace Delvrun.Content;

/// <summary>The physics layers the level and the player use, named in the runtime on first use.</summary>
public static class GameLayers
{
    public const int PlayerLayer = 8;
    public const int DirtLayer = 9;
    public const int WallsLayer = 10;

    public static int Player(EngineRuntime runtime) => Named(runtime, PlayerLayer, "Player");

    public static int Dirt(EngineRuntime runtime) => Named(runtime, DirtLayer, "Dirt");

    public static int Walls(EngineRuntime runtime) => Named(runtime, WallsLayer, "Walls");

    private static int Named(EngineRuntime runtime, int layer, string name)
    {
        var layers = runtime.Physics.Layers;
        if (layers.LayerToName(layer) != name) layers.SetName(layer, name);
        return layer;
    }
}
