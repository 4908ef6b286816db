/*
 * Checks paying for a maze tile by standing on a buy area, from the coin balance through the
 * countdown label to the purchase. Setup builds a pad priced at 100 in an EconomyScene, and a
 * physics helper calls area.PlayerStays while stay.Inside is true, so that flag plays the player's
 * presence. Clearing it does not call PlayerLeft, so tests that walk away do both. Purchase
 * effects are appended to calls in the order they happen, and Restart carries the store into a new
 * scene.
 */
using System.Numerics;
using Corvane.ZuntUtils;
using Delvrun;
using Engine;
using Engine.UI;

namespace Game.Tests.Economy;

public sealed class BuyAreaTests : IDisposable
{
    private EconomyScene s = new();
    private BuyAreaManager area = null!;
    private PhysicsSteps stay = null!;
    private readonly List<string> calls = [];

    public BuyAreaTests() => Setup();

    public void Dispose() => s.Dispose();

    private sealed class Tile(List<string> calls) : IPurchasableMaze
    {
        public void PurchaseMaze() => calls.Add("PurchaseMaze");
    }

    /// <summary>
    /// Runs once per scene and rebinds area and stay, so references taken before a Restart point
    /// into the disposed scene. The price, tile and label are set while the object is inactive,
    /// before its components start.
    /// </summary>
    private void Setup()
    {
        var so = s.Build("BuyArea", so =>
        {
            so.AddComponent<CurrencyConverter>().fromCurrencyObj = s.CoinTemplate;
            var a = so.AddComponent<BuyAreaManager>();
            a.MazePrice = 100;
            a.MazeManager = new Tile(calls);
            a.priceText = so.AddComponent<Label>();
        }, new Vector3(0, 0, 4));
        area = so.GetComponent<BuyAreaManager>()!;
        area.coinDestination = so.Transform;
        BuyAreaManager.OnPurchaseAnyMaze += () => calls.Add("OnPurchaseAnyMaze");
        s.Runtime.Log.MessageLogged += m => { if (m.Text == "Maze Purchased") calls.Add("log"); };
        stay = s.EachPhysicsStep(area.PlayerStays);
        // Keeps the pad unpaid until a test sets the flag; it has to be set again after a Restart
        // too.
        stay.Inside = false;
        s.Step();
    }

    /// <summary>
    /// The store is taken from the old scene before that scene is replaced, which is what lets
    /// saved amounts survive. The call list is emptied so that only purchases of the new scene are
    /// counted.
    /// </summary>
    private void Restart()
    {
        var store = s.Store;
        s.Dispose();
        s = new EconomyScene(store);
        calls.Clear();
        Setup();
    }

    private string Label => area.priceText!.Text;

    [Fact]
    public void Price_100_with_250_held_takes_exactly_100_counting_the_label_down_and_buys_when_the_run_ends()
    {
        s.Coins.Gain(250);
        Assert.Equal("100", Label);
        stay.Inside = true;
        // Stops after the first step that records a call, so the check below also demands that all
        // three calls come in that same step.
        s.StepWhile(() => calls.Count == 0);

        Assert.Equal(150, s.Coins.CurrentValue);
        Assert.Equal(100, area.goldSpent);
        Assert.Equal("0", Label);
        Assert.Equal(["log", "PurchaseMaze", "OnPurchaseAnyMaze"], calls);

        s.StepFor(3f); // still standing on the bought pad: nothing more is paid or bought
        Assert.Equal(150, s.Coins.CurrentValue);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void The_label_counts_down_unit_by_unit()
    {
        s.Coins.Gain(30);
        var shown = new List<int> { int.Parse(Label) };
        stay.Inside = true;
        while (s.Coins.CurrentValue > 0 || area.IsPaying)
        {
            s.Step();
            var now = int.Parse(Label);
            if (now != shown[^1]) shown.Add(now);
            // Ends the test if paying never finishes, since this loop has no time limit of its
            // own.
            Assert.True(s.GameTime < 10);
        }
        // Range(70, 31) is 70 to 100; reversed it runs 100, 99, ... 70. A frame that dropped the
        // label by two would leave a gap and fail.
        Assert.Equal(Enumerable.Range(70, 31).Reverse(), shown);
    }

    [Fact]
    public void Price_100_with_40_held_pays_40_and_the_rest_after_more_coins_and_a_return()
    {
        s.Coins.Gain(40);
        stay.Inside = true;
        s.StepWhile(() => s.Coins.CurrentValue > 0);
        s.StepFor(1f);
        Assert.Equal("60", Label);
        Assert.Equal(40, area.goldSpent);
        Assert.Empty(calls);

        stay.Inside = false;
        area.PlayerLeft();
        s.StepFor(2f);
        // 60 is still owed, so 75 coins leave 15.
        s.Coins.Gain(75);
        stay.Inside = true;
        s.StepWhile(() => calls.Count == 0);
        Assert.Equal(15, s.Coins.CurrentValue);
        Assert.Equal("0", Label);
        Assert.Equal(["log", "PurchaseMaze", "OnPurchaseAnyMaze"], calls);
    }

    [Fact]
    public void Leaving_after_30_coins_lets_the_flying_coins_land_and_count_and_keeps_the_remaining_price()
    {
        s.Coins.Gain(250);
        stay.Inside = true;
        s.StepWhile(() => area.goldSpent < 30);
        stay.Inside = false;
        area.PlayerLeft();
        var leftAt = s.GameTime;
        var flying = s.OutOfPool(s.CoinTemplate);
        Assert.True(flying > 0);
        // Coins in the air have left the pool but are not in goldSpent yet, so the final amount
        // must be this value plus flying.
        var paidAtLeave = area.goldSpent;

        // The two checks bracket the end of paying between 1.4 and 1.55 seconds after leaving.
        s.StepUntil(leftAt + 1.4f);
        Assert.True(area.IsPaying);
        s.StepUntil(leftAt + 1.55f);
        Assert.False(area.IsPaying);
        Assert.Equal(250 - s.Coins.CurrentValue, area.goldSpent);
        Assert.Equal(paidAtLeave + flying, area.goldSpent);
        Assert.Equal((100 - area.goldSpent).ToString(), Label);
        Assert.Empty(calls);
    }

    [Fact]
    public void Coins_paid_into_an_area_are_saved_under_its_own_key_and_restored_after_a_restart()
    {
        s.Coins.Gain(40);
        stay.Inside = true;
        s.StepWhile(() => area.IsPaying || s.Coins.CurrentValue > 0);
        s.StepFor(1f);
        var key = area.GoldSpentKey!;
        Assert.Equal(area.SceneObject.GetUniqueID() + BuyAreaManager.GoldSpentKeySuffix, key);
        // A second PersistentInt over the same key reads what was really stored, not the area's
        // own field.
        Assert.Equal(40, new PersistentInt(key, s.Store).Value);

        Restart();
        Assert.Equal(40, area.goldSpent);
        Assert.Equal("60", Label);
        // 40 restored plus 60 new coins meet the price exactly, leaving a balance of 0.
        s.Coins.Gain(60);
        stay.Inside = true;
        s.StepWhile(() => calls.Count == 0);
        Assert.Equal(0, s.Coins.CurrentValue);
        Assert.Equal(["log", "PurchaseMaze", "OnPurchaseAnyMaze"], calls);
    }

    [Fact]
    public void With_no_coins_a_stay_pays_nothing_and_buys_nothing()
    {
        stay.Inside = true;
        s.StepFor(3f);
        Assert.Equal(0, area.goldSpent);
        Assert.Equal("100", Label);
        Assert.Empty(calls);
        Assert.Equal(0, s.Coins.CurrentValue);
    }

    [Theory]
    [InlineData(-46, 0)]
    [InlineData(130, 100)]
    public void A_saved_amount_outside_the_price_comes_back_into_range(int saved, int restored)
    {
        // Written behind the running area's back, so only the load after the restart can bring it
        // into range.
        new PersistentInt(area.GoldSpentKey!, s.Store).Value = saved;
        Restart();
        Assert.Equal(restored, area.goldSpent);
        // The corrected amount must also be written back to the store, not just held in memory.
        Assert.Equal(restored, new PersistentInt(area.GoldSpentKey!, s.Store).Value);
        Assert.Equal((100 - restored).ToString(), Label);
    }

    [Fact]
    public void Coins_gained_while_paying_are_not_counted_as_paid_and_stay_with_the_player()
    {
        s.Coins.Gain(10);
        stay.Inside = true;
        s.StepFor(0.1f);
        s.Coins.Gain(50); // a sale's coins land meanwhile
        s.StepWhile(() => area.IsPaying);
        // Only the 10 coins held when the run began are paid; the 50 that arrive later stay in the
        // balance.
        Assert.Equal(10, area.goldSpent);
        Assert.Equal(50, s.Coins.CurrentValue);
    }
}
