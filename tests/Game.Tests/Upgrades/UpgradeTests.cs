/*
 * Checks how an upgrade stores its level and which events it raises, in which order. Make attaches
 * a recorder to the instance events and to the static ones, and each test compares the recorded
 * texts with an exact list. The static events outlive an upgrade, so the shared state is reset
 * before and after each test.
 */
using Corvane.Upgrades;
using Engine;

namespace Game.Tests.Upgrades;

public sealed class UpgradeTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly List<string> calls = [];

    /// <summary>
    /// Without the reset, handlers added to the static events by one test would still be called
    /// during the next.
    /// </summary>
    public UpgradeTests() => StaticState.Reset();

    public void Dispose() => StaticState.Reset();

    /// <summary>
    /// Builds a bound upgrade whose events write to calls. The static events get a new handler on
    /// each call, so a second Make in one test would record each "any" entry twice.
    /// </summary>
    private Upgrade Make(int maxLevel = 10, bool wrap = false, int initialLevel = 0)
    {
        var u = DataAsset.Create<Upgrade>("Shovel");
        u.SetMax(maxLevel);
        u.clampLevelToMax = wrap;
        u.initialLevel = initialLevel;
        u.Bind(new AssetBinding(store));
        u.OnUpdateLevel += (o, n) => calls.Add($"update {o}->{n}");
        Upgrade.OnAnyUpdateLevel += (o, n) => calls.Add($"any {o}->{n}");
        u.OnUpdateLevelWiredEvent += x => calls.Add($"wired {x.Name}");
        u.OnReachMaxLevel += o => calls.Add($"max {o}");
        Upgrade.OnAnyReachMaxLevel += o => calls.Add($"any max {o}");
        u.OnReachMaxLevelWiredEvent += x => calls.Add($"wired max {x.Name}");
        u.OnResetLevel += () => calls.Add("reset");
        Upgrade.OnAnyResetLevel += () => calls.Add("any reset");
        return u;
    }

    [Fact]
    public void A_fresh_install_reads_the_initial_level_and_the_first_increase_stores_one_more()
    {
        var u = Make(initialLevel: 2);
        Assert.Equal(2, u.Level);

        u.IncreaseLevel();

        Assert.Equal(["update 2->3", "any 2->3", "wired Shovel"], calls);
        Assert.Equal(3, store.GetInt("Corvane.Upgrader.Shovel"));
    }

    [Fact]
    public void Setting_before_any_read_reports_the_empty_cache_as_the_old_level()
    {
        store.SetInt("Corvane.Upgrader.Shovel", 4);
        var u = Make();

        u.SetLevel(6);

        // The stored 4 was never read, so the old level is reported as 0. SetLevel also raises no
        // wired event, unlike IncreaseLevel.
        Assert.Equal(["update 0->6", "any 0->6"], calls);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void Passing_the_maximum_with_wrapping_goes_round_to_the_overflow(int increase, int expected)
    {
        var u = Make(maxLevel: 5, wrap: true);
        u.SetLevel(4);
        calls.Clear();

        u.IncreaseLevel(increase);

        var reached = 4 + increase;
        // An increase of 1 reaches 5 and wraps to 5 - 5 = 0; an increase of 3 reaches 7 and wraps
        // to 2. The level passes through the unwrapped value first, the maximum events already
        // carry the wrapped one, and only then does a second update report the drop.
        Assert.Equal(
            [$"update 4->{reached}", $"any 4->{reached}", "wired Shovel",
             $"max {expected}", $"any max {expected}", "wired max Shovel",
             $"update {reached}->{expected}", $"any {reached}->{expected}"],
            calls);
        Assert.Equal(expected, u.Level);
    }

    [Fact]
    public void Reaching_the_maximum_without_wrapping_keeps_the_level()
    {
        var u = Make(maxLevel: 3);
        u.SetLevel(2);
        // Level 2 of 3 already counts as maxed out, although the maximum events come only with the
        // next increase.
        Assert.True(u.IsMaxedOut);
        calls.Clear();

        u.IncreaseLevel();

        // The maximum events carry the overflow, 3 - 3 = 0, even though the level itself stays at
        // 3.
        Assert.Equal(["update 2->3", "any 2->3", "wired Shovel", "max 0", "any max 0", "wired max Shovel"], calls);
        Assert.Equal(3, u.Level);
    }

    [Fact]
    public void Reset_changes_the_level_to_zero_before_raising_reset()
    {
        var u = Make();
        u.SetLevel(3);
        calls.Clear();

        u.ResetLevel();

        Assert.Equal(["update 3->0", "any 3->0", "reset", "any reset"], calls);
    }

    [Fact]
    public void Setting_with_a_maximum_does_no_maximum_check()
    {
        var u = Make(maxLevel: 2);
        u.SetLevel(7, 4);

        // The second argument replaces the maximum, yet level 7 above the new 4 is neither wrapped
        // nor reported as reached.
        Assert.Equal(["update 0->7", "any 0->7"], calls);
        Assert.Equal(4, u.MaxLevel);
    }

    [Fact]
    public void The_price_attribute_decides_whether_the_next_level_is_affordable()
    {
        var binding = new AssetBinding(store);
        var u = Make();
        var coins = DataAsset.Create<Corvane.Bank.Currency>("Coins");
        coins.Bind(binding);
        var price = DataAsset.Create<IntAttribute>("Price");
        price.Bind(binding);
        price.hasStaticValues = true;
        price.staticAttributeValues = [5, 50];
        price.Initialize(u);
        u.IntAttributes.Add(price);
        u.currency = coins;
        // The balance of 20 is written directly under the currency's key. It covers the price of 5
        // at level 0, but not the 50 at level 1.
        store.SetInt(coins.SaveKey, 20);

        Assert.True(u.HasCurrencyToBuyNextLevel);
        u.SetLevel(1);
        Assert.False(u.HasCurrencyToBuyNextLevel);
    }
}
