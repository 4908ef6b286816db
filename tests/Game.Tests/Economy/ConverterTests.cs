/*
 * Tests how currency moves as flying visuals, both when a buyer turns gems into coins and when a
 * converter pays a balance down. Each test calls the buyer or converter directly, steps the
 * EconomyScene until the converter is no longer busy, and then checks balances, recorded changes
 * and the pool. A launch takes a visual out of the pool and its landing changes the balance by one
 * step, so launches and landings can be counted apart. The constructor builds a buyer that pays
 * three coins per gem and subscribes to both balances.
 */
using System.Numerics;
using Delvrun;
using Engine;

namespace Game.Tests.Economy;

public sealed class ConverterTests : IDisposable
{
    private readonly EconomyScene s = new();
    private readonly GemsBuyerManager buyer;
    private readonly CurrencyConverter converter;
    /// <summary>
    /// Every change of the gem balance as an old and new value. A Gain is recorded too, so tests
    /// that count landings clear the list after handing out currency.
    /// </summary>
    private readonly List<(int Old, int New)> gemChanges = [];
    private readonly List<(int Old, int New)> coinChanges = [];

    public ConverterTests()
    {
        // EconomyScene.Build keeps the object inactive during this callback, so the converter's
        // templates and the rate are set before the components become active.
        var so = s.Build("GemBuyer", so =>
        {
            var c = so.AddComponent<CurrencyConverter>();
            c.fromCurrencyObj = s.GemTemplate;
            c.toCurrencyObj = s.CoinTemplate;
            so.AddComponent<GemsBuyerManager>().gemsValueInCoin = 3;
        }, new Vector3(4, 0, 0));
        buyer = so.GetComponent<GemsBuyerManager>()!;
        buyer.coinSpawnPos = new SceneObject("CoinSpawn", so.Transform).Transform;
        converter = so.GetComponent<CurrencyConverter>()!;
        s.Step(); // the buyer takes the player's currencies before its first frame
        s.Gems.OnUpdateCurrency += (o, n) => gemChanges.Add((o, n));
        s.Coins.OnUpdateCurrency += (o, n) => coinChanges.Add((o, n));
    }

    /// <summary>
    /// xUnit creates a new instance for each test and disposes it afterwards, so neither the
    /// runtime nor the recorded changes carry over.
    /// </summary>
    public void Dispose() => s.Dispose();

    /// <summary>
    /// Visuals in the air plus those that have landed, since a landing makes one balance change.
    /// With 2 flying and 1 landed, 3 were emitted. This holds only if the list contains nothing but
    /// landings.
    /// </summary>
    private int EmittedGems => s.OutOfPool(s.GemTemplate) + gemChanges.Count;
    private int EmittedCoins => s.OutOfPool(s.CoinTemplate) + coinChanges.Count;

    [Fact]
    public void Selling_ten_gems_at_three_coins_moves_one_pair_per_delay_and_one_unit_per_landing()
    {
        s.Gems.Gain(10);
        s.Coins.Gain(5);
        gemChanges.Clear();
        coinChanges.Clear();
        var sells = 0;
        GemsBuyerManager.OnSellGems += () => sells++;

        buyer.PlayerEntered();
        Assert.Equal(1, sells);
        var emissionTimes = new List<float> { s.GameTime };
        // The first pair leaves inside PlayerEntered, without waiting for a delay.
        Assert.Equal((1, 1), (EmittedGems, EmittedCoins));
        while (converter.IsBusy)
        {
            var before = EmittedGems;
            s.Step();
            Assert.Equal(EmittedGems, EmittedCoins);
            // At most one pair may start per frame, so the loop can note a single time for each
            // emission.
            Assert.InRange(EmittedGems - before, 0, 1);
            if (EmittedGems > before) emissionTimes.Add(s.GameTime);
        }

        Assert.Equal(10, emissionTimes.Count);
        // An emission can only happen on a frame, so a gap may exceed the delay by up to one
        // frame; 1e-4 absorbs float rounding.
        for (var i = 1; i < emissionTimes.Count; i++)
            Assert.InRange(emissionTimes[i] - emissionTimes[i - 1], converter.conversionSecondsDelay - 1e-4f, converter.conversionSecondsDelay + EconomyScene.Frame + 1e-4f);
        Assert.All(gemChanges, c => Assert.Equal(c.Old - 1, c.New));
        Assert.All(coinChanges, c => Assert.Equal(c.Old + 3, c.New));
        Assert.Equal(10, gemChanges.Count);
        Assert.Equal(10, coinChanges.Count);
        Assert.Equal(0, s.Gems.CurrentValue);
        // 5 coins held before the sale plus 10 gems at 3 coins each.
        Assert.Equal(35, s.Coins.CurrentValue);
        Assert.Equal(0, s.OutOfPool(s.GemTemplate) + s.OutOfPool(s.CoinTemplate));
        // The stocked copies were enough: the pool made no extra gem visual.
        Assert.Equal(0, s.Definition(s.GemTemplate).instantiations);
    }

    [Fact]
    public void A_sale_allocates_nothing_once_one_has_run()
    {
        long Sell()
        {
            s.Gems.Gain(10);
            gemChanges.Clear();
            coinChanges.Clear();
            // Measured after the gain and the clearing, so only the sale counts. Clearing a list
            // keeps its capacity, so once warmed up, recording ten changes does not allocate
            // either.
            var before = GC.GetAllocatedBytesForCurrentThread();
            buyer.PlayerEntered();
            while (converter.IsBusy) s.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // the fixture's pooled visuals get their flight parts at their first flight: every copy flies once first
        for (var i = 0; i < 7; i++) Sell();
        // Seven warm-up sales make 70 flights per template, more than the 64 copies the pool
        // stocks of each.
        Assert.Equal(0, Sell());
        // Seven warm-up sales and the measured one, at 30 coins each.
        Assert.Equal(8 * 30, s.Coins.CurrentValue);
        Assert.Equal(10, coinChanges.Count);
    }

    [Fact]
    public void Gems_land_on_the_buyer_and_coins_on_the_player()
    {
        s.Gems.Gain(1);
        // Moves the player away from the buyer at (4, 0, 0), so the two landing points cannot be
        // confused.
        s.Player.Transform.Position = new(0, 0, -3);
        buyer.PlayerEntered();
        SceneObject? gem = null, coin = null;
        // The pool's active children are the visuals in flight: here the one gem and the one coin
        // launched on entry.
        foreach (var t in s.Pool.Transform.Children)
        {
            if (!t.SceneObject.ActiveSelf) continue;
            if (t.SceneObject.Name == s.GemTemplate.Name) gem = t.SceneObject;
            else coin = t.SceneObject;
        }
        Vector3? gemLanding = null, coinLanding = null;
        // The position is read in the landing event, because the visual goes back to the pool once
        // its flight is over.
        gem!.GetComponent<SmoothMoveToTransform>()!.OnFinishMovement += m => gemLanding = m.Transform.Position;
        coin!.GetComponent<SmoothMoveToTransform>()!.OnFinishMovement += m => coinLanding = m.Transform.Position;
        // Checked before any step, so this is the launch velocity itself.
        Assert.True(gem.GetComponent<VelocityAdder>()!.body!.Velocity is { Y: 5, X: 4, Z: 3 });
        s.StepWhile(() => converter.IsBusy);
        Assert.Equal(new Vector3(4, 0, 0), gemLanding);
        Assert.Equal(new Vector3(0, 0, -3), coinLanding);
    }

    [Fact]
    public void Leaving_mid_run_stops_new_emissions_lets_flying_units_count_and_starts_nothing_until_the_stop_completes()
    {
        converter.conversionSecondsDelay = 0.1f;
        s.Gems.Gain(10);
        gemChanges.Clear();
        // Stands for the physics volume: PlayerStays runs on each physics step while Inside is
        // set.
        var stay = s.EachPhysicsStep(buyer.PlayerStays);
        buyer.PlayerEntered();
        s.StepFor(0.25f);
        var emitted = EmittedGems;
        // With a delay of 0.1 s, pairs leave at 0, 0.1 and 0.2 s, so 3 are out after 0.25 s.
        Assert.Equal(3, emitted);

        stay.Inside = false;
        buyer.PlayerLeft();
        Assert.True(converter.IsStopping);
        var stoppedAt = s.GameTime;
        stay.Inside = true; // back in the volume at once: ignored while the stop runs
        s.StepWhile(() => converter.IsStopping);
        Assert.InRange(s.GameTime - stoppedAt, 0.5f - 1e-4f, 0.5f + EconomyScene.Frame + 1e-4f);
        Assert.Equal(emitted, EmittedGems);
        // The 3 gems in flight still land and are paid during the stop, leaving 7 gems and 9
        // coins.
        Assert.Equal(10 - emitted, s.Gems.CurrentValue);
        Assert.Equal(3 * emitted, s.Coins.CurrentValue);

        s.Step(3); // the next physics step in the volume starts a run for the gems left
        Assert.True(EmittedGems > emitted);
        // Both conditions are needed: the converter may be idle between runs while gems remain,
        // and busy with the last landings when none do.
        s.StepWhile(() => s.Gems.CurrentValue > 0 || converter.IsBusy);
        Assert.Equal(30, s.Coins.CurrentValue);
    }

    [Fact]
    public void Entering_without_gems_raises_the_sale_moves_nothing_and_keeps_the_converter_busy_for_its_settling_time()
    {
        var sells = 0;
        GemsBuyerManager.OnSellGems += () => sells++;
        var start = s.GameTime;
        buyer.PlayerEntered();
        Assert.Equal(1, sells);
        Assert.True(converter.IsBusy);
        s.StepWhile(() => converter.IsBusy);
        // Even a run that emits nothing holds the converter for about 0.5 s.
        Assert.InRange(s.GameTime - start, 0.5f - 1e-4f, 0.5f + EconomyScene.Frame + 1e-4f);
        Assert.Equal(0, EmittedGems + EmittedCoins);
        Assert.Equal(0, s.Coins.CurrentValue);
    }

    [Fact]
    public void Coins_gained_elsewhere_during_a_conversion_leave_every_gem_paid()
    {
        s.Gems.Gain(4);
        buyer.PlayerEntered();
        s.StepFor(0.1f);
        // Lands in the middle of the run. Each landing has to add to the balance as it then
        // stands; writing a total worked out at the start would lose these 5 coins.
        s.Coins.Gain(5);
        s.StepWhile(() => converter.IsBusy);
        Assert.Equal(0, s.Gems.CurrentValue);
        Assert.Equal(5 + 4 * 3, s.Coins.CurrentValue);
    }

    [Fact]
    public void Two_pay_downs_of_one_balance_never_take_it_below_zero()
    {
        var a = s.Build("PadA", so => so.AddComponent<CurrencyConverter>().fromCurrencyObj = s.CoinTemplate, new(0, 0, 5)).GetComponent<CurrencyConverter>()!;
        var b = s.Build("PadB", so => so.AddComponent<CurrencyConverter>().fromCurrencyObj = s.CoinTemplate, new(0, 0, -5)).GetComponent<CurrencyConverter>()!;
        s.Coins.Gain(10);
        // Each converter alone would take all 10 coins to reach 0, so together they could ask for
        // 20.
        a.SpendCurreny(s.Coins, 0, s.Player.Transform, a.Transform);
        b.SpendCurreny(s.Coins, 0, s.Player.Transform, b.Transform);
        s.StepWhile(() => a.IsBusy || b.IsBusy);
        Assert.Equal(0, s.Coins.CurrentValue);
        // The initial gain from 0 to 10 is not a step of minus one, so only the coins paid are
        // counted.
        Assert.Equal(10, coinChanges.Count(c => c.New == c.Old - 1));
        Assert.All(coinChanges, c => Assert.True(c.New >= 0));
    }

    /// <summary>
    /// Arguments are the held amount, the target, the coins flown and the final balance. A target
    /// at or above the balance moves nothing, and a negative one acts as 0: holding 20 with target
    /// -7 sends 20 coins, not 27.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 0, 20)]
    [InlineData(20, 30, 0, 20)]
    [InlineData(20, 5, 15, 5)]
    [InlineData(20, -7, 20, 0)]
    public void A_pay_down_emits_one_coin_per_unit_to_its_target_and_then_reports(int held, int desired, int flown, int end)
    {
        var pad = s.Build("Pad", so => so.AddComponent<CurrencyConverter>().fromCurrencyObj = s.CoinTemplate, new(0, 0, 5));
        var payer = pad.GetComponent<CurrencyConverter>()!;
        s.Coins.Gain(held);
        coinChanges.Clear();
        var finished = new List<float>();
        payer.OnFinishedSpendCurrency += () => finished.Add(s.GameTime);
        var start = s.GameTime;
        payer.SpendCurreny(s.Coins, desired, s.Player.Transform, pad.Transform);
        s.StepWhile(() => payer.IsBusy);

        Assert.Equal(flown, coinChanges.Count);
        Assert.All(coinChanges, c => Assert.Equal(c.Old - 1, c.New));
        Assert.Equal(end, s.Coins.CurrentValue);
        Assert.Single(finished);
        // The report comes after all emissions and a settling time of 0.5 s. With nothing to fly,
        // it still comes, after the settling time alone.
        Assert.True(finished[0] - start >= flown * payer.conversionSecondsDelay + 0.5f - 1e-3f);
    }

    [Fact]
    public void A_stopped_pay_down_does_not_report_its_end()
    {
        var pad = s.Build("Pad", so => so.AddComponent<CurrencyConverter>().fromCurrencyObj = s.CoinTemplate);
        var payer = pad.GetComponent<CurrencyConverter>()!;
        var finished = 0;
        payer.OnFinishedSpendCurrency += () => finished++;
        s.Coins.Gain(50);
        payer.SpendCurreny(s.Coins, 0, s.Player.Transform, pad.Transform);
        s.StepFor(0.1f);
        payer.StopRun();
        // A second stop during the first must not bring the report back or keep the converter busy
        // for good.
        payer.StopRun();
        s.StepWhile(() => payer.IsBusy);
        Assert.Equal(0, finished);
        // Between 4 and 10 of the 50 coins may be gone: those sent before the stop are still paid,
        // and the rest stay with the player.
        Assert.InRange(s.Coins.CurrentValue, 40, 46);
    }
}
