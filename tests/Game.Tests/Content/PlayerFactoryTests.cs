/*
 * Creates a player in a harness scene and checks that its inventory manager is ready at once,
 * without a frame being stepped.
 */
using System.Numerics;
using Delvrun;
using Delvrun.Content;
using Engine;

namespace Game.Tests.Content;

public sealed class PlayerFactoryTests
{
    [Fact]
    public void A_player_made_in_a_running_scene_wakes_with_its_stats_and_inventory_in_place()
    {
        var store = new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store, shovel: 2);
        using var h = new Harness(store: store);

        var player = PlayerFactory.Create(h.Scene, Vector3.Zero, assets.PlayerStats, assets.Inventory);
        var inventory = player.GetComponent<PlayerInventoryManager>()!;
        Assert.Equal(2, inventory.GetShovelLevel());
        // The level is changed on the asset after creation, so the manager must read it on each
        // call and not keep the 2 it woke with.
        assets.Inventory!.ShovelLevel!.SetLevel(3);
        Assert.Equal(3, inventory.GetShovelLevel());
        Assert.True(player.ActiveSelf);
    }
}
