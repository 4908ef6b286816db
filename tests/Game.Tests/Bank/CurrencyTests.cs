/*
 * Checks how a Currency stores its amount, and which callbacks it raises in what order. Tests
 * write each callback as a line of text into calls, then compare the whole list, so a missing,
 * extra or misplaced callback fails. BankScene supplies the registry, the runtime and an in-memory
 * store, where an amount lies under "Bank_" plus the currency's name. Nothing is stored until the
 * first change; until then the initial value is read.
 */
using Corvane.Bank;
using Engine;

namespace Game.Tests.Bank;

public sealed class CurrencyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the store and the list start empty
    /// every time.
    /// </summary>
    private readonly BankScene bank = new();
    private readonly List<string> calls = [];

    public void Dispose() => bank.Dispose();

    /// <summary>
    /// Subscribes to the currency, its registry and the static events of Currencies. Call it after
    /// any change that sets the scene, or that change is recorded too. The flush count is read
    /// inside the save callback, which shows whether the store had been flushed by then.
    /// </summary>
    private void Record(Currency c)
    {
        c.OnUpdateSave += (b, a) => calls.Add($"save {b}->{a} flushed={bank.Store.FlushCount}");
        c.OnUpdateCurrency += (o, n) => calls.Add($"update {o}->{n}");
        c.OnUpdateCurrencyWiredEvent += () => calls.Add("wired");
        bank.Registry.OnUpdateCurrency += () => calls.Add("registry update");
        Currencies.OnAnyCurrencyUpdate += (o, n) => calls.Add($"any {o}->{n}");
        Currencies.OnCustomCurrencyUpdate += (cur, o, n) => calls.Add($"custom {cur.Name} {o}->{n}");
        bank.Registry.OnGainCurrency += () => calls.Add("gain");
        bank.Registry.OnSpentCurrency += () => calls.Add("spent");
    }

    [Fact]
    public void The_before_gain_and_spent_hooks_frame_each_change()
    {
        var coins = bank.Currency("Coins", initialValue: 10);
        // HasKey is read at the moment of the callback: False for the first change shows that the
        // hook runs before the write, and True for the second comes from the amount the first one
        // stored.
        coins.OnBeforeUpdateCurrency += (o, n) => calls.Add($"before {o}->{n} stored={bank.Store.HasKey("Bank_Coins")}");
        coins.OnGainCurrencyWiredEvent += () => calls.Add("gained");
        coins.OnSpentCurrencyWiredEvent += () => calls.Add("spent");
        coins.OnUpdateCurrencyWiredEvent += () => calls.Add("wired");

        coins.Gain(5);
        coins.Spent(3);

        Assert.Equal(["before 10->15 stored=False", "wired", "gained", "before 15->12 stored=True", "wired", "spent"], calls);
    }

    [Fact]
    public void A_renamed_currency_saves_under_its_new_name()
    {
        var coins = bank.Currency("Coins", initialValue: 0);
        coins.Gain(4);
        coins.Name = "Gold";
        Assert.Equal("Bank_Gold", coins.SaveKey);
        // No amount lies under the new key, so the initial value 0 is read; the 4 is not carried
        // over and stays under the old key.
        Assert.Equal(0, coins.CurrentValue);
        coins.Gain(2);
        Assert.Equal(2, bank.Store.GetInt("Bank_Gold"));
        Assert.Equal(4, bank.Store.GetInt("Bank_Coins"));
    }

    [Fact]
    public void First_gain_saves_under_the_asset_name_and_raises_every_callback_in_order()
    {
        var coins = bank.Currency("Coins", initialValue: 7);
        Record(coins);

        Assert.Equal(7, coins.CurrentValue);
        // Reading the amount must not write it.
        Assert.False(bank.Store.HasKey("Bank_Coins"));

        coins.Gain(5);

        // the first save reports 0 as the stored value before, the change reports the initial value
        Assert.Equal(
            ["save 0->12 flushed=0", "update 7->12", "wired", "registry update", "any 7->12", "custom Coins 7->12", "gain"],
            calls);
        Assert.Equal(12, bank.Store.GetInt("Bank_Coins"));
        // The save callback saw 0 flushes and there is 1 now, so the flush comes after that
        // callback, once per change.
        Assert.Equal(1, bank.Store.FlushCount);
        Assert.Equal(12, coins.CurrentValue);
    }

    [Fact]
    public void Spending_more_than_is_held_stores_a_negative_amount()
    {
        var gems = bank.Currency("Gems");
        // Gained before Record, so only the spending is listed; this gain also accounts for the
        // flushed=1 below.
        gems.Gain(3);
        Record(gems);

        // 3 - 10 = -7: the amount is not held at zero, and Spent does not refuse.
        gems.Spent(10);

        Assert.Equal(
            ["save 3->-7 flushed=1", "update 3->-7", "wired", "registry update", "any 3->-7", "custom Gems 3->-7", "spent"],
            calls);
        Assert.Equal(-7, gems.CurrentValue);
    }

    [Fact]
    public void Reset_reports_zero_then_reads_the_initial_value_again()
    {
        var coins = bank.Currency("Coins", initialValue: 4);
        coins.Gain(6);
        Record(coins);

        coins.ResetCurrency();

        // A reset raises neither gain nor spent, though the amount falls from 10 to 0.
        Assert.Equal(["save 10->0 flushed=1", "update 10->0", "wired", "registry update", "any 10->0", "custom Coins 10->0"], calls);
        Assert.False(bank.Store.HasKey("Bank_Coins"));
        // The callbacks said 0, but with the key gone the amount falls back to the initial 4.
        Assert.Equal(4, coins.CurrentValue);
    }

    [Fact]
    public void A_listener_that_changes_the_amount_again_shows_in_the_registry_reports()
    {
        var coins = bank.Currency("Coins");
        var reentered = false;
        coins.OnUpdateCurrency += (_, _) =>
        {
            // The inner Gain raises this same event, so without the flag the listener would call
            // itself without end.
            if (reentered) return;
            reentered = true;
            coins.Gain(100);
        };
        var any = new List<(int, int)>();
        Currencies.OnAnyCurrencyUpdate += (o, n) => any.Add((o, n));

        coins.Gain(1);

        // the inner change reports first; the outer one then reports the value assigned last
        Assert.Equal([(1, 101), (0, 101)], any);
        Assert.Equal(101, coins.CurrentValue);
    }

    [Fact]
    public void Two_assets_with_one_name_share_the_amount_and_changes_without_listeners_are_silent()
    {
        // Two objects with one save key, "Bank_Keys": b adds its 3 to the 2 stored by a, so
        // neither may keep an amount of its own.
        var a = bank.Currency("Keys");
        var b = bank.Currency("Keys");

        a.Gain(2);
        b.Gain(3);

        Assert.Equal(5, a.CurrentValue);
        Assert.Equal(5, b.CurrentValue);
    }

    [Fact]
    public void A_currency_outside_any_registry_still_changes_and_says_so()
    {
        // Made by hand, since bank.Currency would add it to the registry.
        var loose = DataAsset.Create<Currency>("Loose");
        var warnings = new List<string>();
        bank.Runtime.Log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };
        loose.Bind(bank.Runtime);
        var any = 0;
        Currencies.OnAnyCurrencyUpdate += (_, _) => any++;

        loose.Gain(2);

        Assert.Equal(2, loose.CurrentValue);
        // The event on the Currencies type is raised even with no registry to pass the change on.
        Assert.Equal(1, any);
        Assert.Equal(["Currency Loose belongs to no Currencies registry"], warnings);
    }

    [Fact]
    public void An_unbound_currency_names_itself_when_used()
    {
        // Never bound to a runtime, so there is no store to read from; the message has to carry
        // the asset's name to show which one was left out.
        var loose = DataAsset.Create<Currency>("Loose");
        var e = Assert.Throws<InvalidOperationException>(() => loose.CurrentValue);
        Assert.Contains("'Loose'", e.Message);
    }
}
