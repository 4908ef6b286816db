using Delvrun.Content;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>The data assets a level scene is built with. Found by name in the game's content, or made in code by tests.</summary>
public sealed class LevelAssets
{
    public const string PlayerStatsName = "PlayerStats";
    public const string DirtMaterialsName = "DirtMaterials";
    public const string InventoryName = "PlayerInventory";
    public const string GemStatsName = "GemStats";

    public required PlayerStatsSO PlayerStats { get; init; }
    public required DirtMaterialsSO DirtMaterials { get; init; }
    public InventorySO? Inventory { get; init; }
    public CollectableGemStatsSO? GemStats { get; init; }

    /// <summary>The assets of the runtime's loaded content (loading it first when it is not loaded yet).</summary>
    public static LevelAssets FromContent(EngineRuntime runtime)
    {
        var set = runtime.Services.Get<ContentSet>() ?? ContentLoader.LoadGame(runtime);
        return new LevelAssets
        {
            PlayerStats = set.Get<PlayerStatsSO>(PlayerStatsName),
            DirtMaterials = set.Get<DirtMaterialsSO>(DirtMaterialsName),
            Inventory = set.TryGet<InventorySO>(InventoryName),
            GemStats = set.TryGet<CollectableGemStatsSO>(GemStatsName),
        };
    }
}
