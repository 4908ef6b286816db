using Delvrun;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>The coin-losing faults a player can meet in the shipped levels, played through the real pads and stall.</summary>
public sealed class EconomyPlayTests
{
    [Fact]
    public void Leaving_a_pad_mid_payment_and_selling_at_once_keeps_the_paid_amount_and_the_balance_exact()
    {
        var store = new MemoryPreferenceStore();
        using (var level = ShippedLevel.Load("Level 1", store))
        {
            var h = level.H;
            var coins = level.Inventory.Coins!;
            var gems = level.Inventory.Gems!;
            var pad = level.Tile("North").BuyArea!;
            var stall = level.One<GemsBuyerManager>();
            var price = pad.MazePrice;
            coins.Gain(15 - coins.CurrentValue);
            gems.Gain(6);

            level.Teleport(pad);
            h.RunUntil(() => pad.goldSpent >= 4, 600, "the pad to take 4 coins");
            // off the pad and straight into the stall, with coins still in the air
            level.Teleport(stall);
            h.StepSeconds(4f);
            level.Teleport(level.Tile("Start").Transform.Position + new System.Numerics.Vector3(0, 0, -30));
            h.StepSeconds(2f);

            var paid = pad.goldSpent;
            Assert.InRange(paid, 4, 15);
            Assert.Equal(0, gems.CurrentValue);
            Assert.Equal(15 - paid + 6 * 3, coins.CurrentValue);
            Assert.Equal((price - paid).ToString(System.Globalization.CultureInfo.InvariantCulture), pad.PriceLabel);
            Assert.Equal(paid, store.GetInt(pad.GoldSpentKey!));

            // back on the pad, the rest of the price is taken and the tile is bought
            level.Teleport(pad);
            h.RunUntil(() => level.Tile("North").isEnabled, 600, "the north tile to open");
            Assert.Equal(15 - paid + 18 - (price - paid), coins.CurrentValue);
            Assert.Equal(price, pad.goldSpent);
        }
    }

    [Fact]
    public void Selling_and_stepping_onto_a_pad_at_once_loses_none_of_the_sale()
    {
        using var level = ShippedLevel.Load("Level 1");
        var h = level.H;
        var coins = level.Inventory.Coins!;
        var pad = level.Tile("North").BuyArea!;
        coins.Gain(-coins.CurrentValue);
        level.Inventory.Gems!.Gain(5);
        level.Teleport(level.One<GemsBuyerManager>());
        // every gem is on its way (one each 0.02 s, a frame at least), no coin has landed yet (0.5 s a flight)
        h.StepSeconds(0.3f);
        Assert.Equal(0, coins.CurrentValue);
        level.Teleport(pad);
        h.StepSeconds(4f);
        // every coin either sits with the player or was paid into the pad
        Assert.Equal(15, coins.CurrentValue + pad.goldSpent);
        Assert.Equal(0, level.Inventory.Gems!.CurrentValue);
    }

    [Theory]
    [InlineData("the stall", 0.55f)]
    [InlineData("a pad", 0.6f)]
    public void A_quit_with_coins_in_the_air_saves_every_gem_and_coin_once(string at, float seconds)
    {
        var store = new MemoryPreferenceStore();
        int before, paidBefore;
        using (var level = ShippedLevel.Load("Level 1", store))
        {
            var h = level.H;
            var coins = level.Inventory.Coins!;
            var pad = level.Tile("North").BuyArea!;
            coins.Gain(12 - coins.CurrentValue);
            level.Inventory.Gems!.Gain(5);
            before = coins.CurrentValue + 3 * level.Inventory.Gems.CurrentValue;
            paidBefore = pad.goldSpent;
            level.Teleport(at == "a pad" ? pad : level.One<GemsBuyerManager>());
            // part of the way: some gems sold or coins paid, the rest still to go or in the air
            h.StepSeconds(seconds);
            Assert.True(at == "a pad" ? coins.CurrentValue is > 0 and < 12 : level.Inventory.Gems.CurrentValue is > 0 and < 5, "the quit comes mid-way");
            h.Runtime.Quit();
        }
        var saved = store.GetInt("Bank_Coins") + 3 * store.GetInt("Bank_Gems");
        var paid = store.Snapshot().Where(kv => kv.Key.EndsWith(BuyAreaManager.GoldSpentKeySuffix, StringComparison.Ordinal)).Sum(kv => (int)kv.Value.Integer) - paidBefore;
        Assert.Equal(before, saved + paid);
    }
}
