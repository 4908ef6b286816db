/*
 * Runs the self-playing economy sandbox scene to its end and checks that it sells, buys and opens
 * the chest without touching the saved game. Shared statics are cleared before and after, so state
 * from other tests cannot leak in or out.
 */
using Delvrun;
using Delvrun.CoinUI;
using Delvrun.Content;
using Engine;

namespace Game.Tests.Economy;

public sealed class EconomySandboxTests : IDisposable
{
    public EconomySandboxTests() => EconomyScene.ClearStatics();

    public void Dispose()
    {
        EconomyScene.ClearStatics();
        CurrencyUI2DExplosion.ClearCache();
        CurrencyUITextPunch.ClearCache();
    }

    [Fact]
    public void The_sandbox_walks_itself_through_gems_the_sale_the_purchase_and_the_chest_and_leaves_the_saved_game_alone()
    {
        var store = new MemoryPreferenceStore();
        // A marker in the player's real save; it must still be 77 at the end.
        store.SetInt("Bank_Coins", 77);
        using var runtime = new EngineRuntime(store);
        EconomyTestScene.Register(runtime);
        runtime.Scenes.LoadImmediately(EconomyTestScene.Name);
        var inventory = PlayerInventoryManager.Instance!.Inventory!;
        var tile = runtime.Scenes.FindObjectOfType<DemoMazeTile>()!;
        var chest = runtime.Scenes.FindObjectOfType<ChestManager>()!;
        var soldAll = false;

        // Stops early on success, otherwise after 2400 frames, which is 40 seconds of game time.
        for (var frame = 0; frame < 60 * 40 && !(tile.Purchased && chest.HasBeenOpened!.Value); frame++)
        {
            runtime.Step(1f / 60);
            soldAll |= inventory.Gems!.CurrentValue == 0;
        }

        Assert.True(soldAll);
        Assert.True(tile.Purchased);
        Assert.True(chest.HasBeenOpened!.Value);
        Assert.Equal(77, store.GetInt("Bank_Coins", 0));
    }
}
