using Engine;

namespace Delvrun;

/// <summary>
/// The run report's fields of play: tiles bought and tiles to buy in the current level (a tile open from the start
/// is not one to buy), cubes dug in this run, the coins, gems and shovel level the player holds (the shovel as the HUD shows it).
/// </summary>
public sealed class AutoplayReport
{
    /// <summary>Cubes dug since the report was registered.</summary>
    public int CubesDug { get; private set; }

    public static AutoplayReport Register(EngineRuntime runtime)
    {
        if (runtime.Services.Get<AutoplayReport>() is { } existing) return existing;
        var tally = new AutoplayReport();
        runtime.Services.Set(tally);
        Digger.OnDigAnyDirt += () => tally.CubesDug++;
        var report = RunReport.Of(runtime);
        report.Set("tilesBought", () => Tiles(runtime).Count(t => t.HasBeenPurchased?.Value == true));
        report.Set("tilesTotal", () => Tiles(runtime).Count(t => t.HasBeenPurchased?.Value == true || !t.isEnabled));
        report.Set("cubesDug", () => tally.CubesDug);
        report.Set("cubesLeft", () => runtime.Scenes.FindObjectsOfType<Voxel>(includeInactive: true)
            .Count(v => !v.SceneObject.IsPendingDestroy && v.HasBeenDestroyed?.Value != true));
        report.Set("coins", () => Inventory(runtime)?.Coins?.CurrentValue);
        report.Set("gems", () => Inventory(runtime)?.Gems?.CurrentValue);
        // counted as the HUD shows it: the first shovel is 1
        report.Set("shovelLevel", () => (PlayerInventoryManager.Instance?.GetShovelLevel() ?? Inventory(runtime)?.ShovelLevel?.Level) + 1);
        return tally;
    }

    private static MazeManager[] Tiles(EngineRuntime runtime) => runtime.Scenes.FindObjectsOfType<MazeManager>(includeInactive: true);

    private static InventorySO? Inventory(EngineRuntime runtime) =>
        PlayerInventoryManager.Instance?.Inventory ?? runtime.Services.Get<Content.ContentSet>()?.OfType<InventorySO>().FirstOrDefault();
}
