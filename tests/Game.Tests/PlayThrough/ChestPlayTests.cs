/*
 * Plays the shipped Level 1 through ShippedLevel to check the things that must be given once per
 * save: a chest's gems and the starting coins. Each test loads the level, disposes it, and loads
 * it again on the same store, which acts as a restart. The second load must show what the first
 * one saved and must not give the coins again.
 */
using System.Numerics;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.PlayThrough;

public sealed class ChestPlayTests
{
    [Fact]
    public void A_level_chest_gives_its_gems_throws_its_gem_visuals_to_the_player_and_shows_open_after_a_restart()
    {
        var store = new MemoryPreferenceStore();
        int value;
        using (var level = ShippedLevel.Load("Level 1", store))
        {
            var h = level.H;
            // The chest is on the North tile, so the tile is bought first and given 1.2 seconds
            // before the chest is looked up.
            level.Tile("North").PurchaseMaze();
            h.StepSeconds(1.2f);
            var chest = level.One<ChestManager>();
            var visual = chest.GetComponentInChildren<ChestVisual>()!;
            Assert.Equal(ChestPiece.ThrownGems, visual.normalGems.Count);
            Assert.All(visual.normalGems, g => Assert.False(g.ActiveSelf));
            var gems = level.Inventory.Gems!;
            // Read after the purchase, so that the difference below is due to the chest alone.
            var before = gems.CurrentValue;
            value = chest.gemsStats!.ChestValue;
            Assert.True(value > 0);

            // walk into it from the front
            level.Teleport(chest.Transform.Position + new Vector3(0, 0, -0.55f));
            // The digger is put 0.55 in front of the chest, and this velocity carries it into the
            // chest as a walk would.
            level.Player.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 2f);
            h.RunUntil(() => chest.HasBeenOpened!.Value, 60, "the chest to open");
            // The full value is in the bank as soon as the chest is opened, before any gem visual
            // has landed.
            Assert.Equal(before + value, gems.CurrentValue);

            // the lid swings open and the gems fly out, visible, and land on the player
            h.RunUntil(() => visual.normalGems.All(g => g.ActiveSelf), 120, "every gem of the chest to show");
            // The flying gems have no parent, so the chest's own transform does not move them.
            Assert.All(visual.normalGems, g => Assert.Null(g.Transform.Parent));
            h.RunUntil(() => visual.normalGems.All(g => !g.ActiveSelf), 120, "every gem of the chest to land on the player");
            Assert.All(visual.normalGems, g => Assert.True(Vector3.Distance(g.Transform.Position, level.Player.Transform.Position) < 0.05f));
            // Checked again after landing: the visuals are only for show and must not add to the
            // bank a second time.
            Assert.Equal(before + value, gems.CurrentValue);
        }

        // the tile stays bought, so the chest comes up in the next run, open
        using var again = ShippedLevel.Load("Level 1", store);
        again.H.StepSeconds(0.5f);
        var reopened = again.One<ChestManager>();
        var lidVisual = reopened.GetComponentInChildren<ChestVisual>()!;
        Assert.False(lidVisual.IsActive);
        Assert.True(reopened.GetComponentInChildren<LidOpener>()!.IsOpen);
        Assert.All(lidVisual.normalGems, g => Assert.False(g.ActiveSelf));
        // With its collider off, the opened chest can't be touched and opened again.
        Assert.False(reopened.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_fresh_install_starts_with_ten_coins_and_a_restart_gives_no_more()
    {
        var store = new MemoryPreferenceStore();
        using (var level = ShippedLevel.Load("Level 1", store))
        {
            Assert.Equal(CoinGiver.InitialCoins, level.Inventory.Coins!.CurrentValue);
            // This flag marks the coins as given; the second run finds it in the store and leaves
            // the balance as it is.
            Assert.True(store.GetInt(CoinGiver.Key) == 1);
        }
        using var again = ShippedLevel.Load("Level 1", store);
        // A few frames are run so that a second gift would have had time to arrive.
        again.H.Step(3);
        Assert.Equal(CoinGiver.InitialCoins, again.Inventory.Coins!.CurrentValue);
    }
}
