/*
 * Loads the shipped game content into a bare runtime and checks that the player inventory and gem
 * stats resolve their references and hold sensible values.
 */
using Corvane.Bank;
using Delvrun;
using Delvrun.Content;
using Engine;

namespace Game.Tests.Economy;

public sealed class EconomyDataTests
{
    [Fact]
    public void The_shipped_inventory_and_gem_stats_load_with_their_references()
    {
        using var runtime = new EngineRuntime();
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        var set = ContentLoader.LoadGame(runtime);
        var inventory = set.Get<InventorySO>("PlayerInventory");
        // Same demands the very instance held by the content set; a copy with equal values would
        // fail.
        Assert.Same(set.Get<Currency>("Coins"), inventory.Coins);
        Assert.Same(set.Get<Currency>("Gems"), inventory.Gems);
        Assert.Same(set.Get<Currency>("DoorKeys"), inventory.PuzzleDoorKey);
        Assert.Equal("ShovelLevel", inventory.ShovelLevel!.Name);
        Assert.Equal(3, inventory.Activators.Count);
        var stats = set.Get<CollectableGemStatsSO>("GemStats");
        // Only the ordering and sign are checked, so the values can be rebalanced freely.
        Assert.True(stats.NormalGemValue > 0 && stats.BigGemValue > stats.NormalGemValue && stats.ChestValue > 0);
    }
}
