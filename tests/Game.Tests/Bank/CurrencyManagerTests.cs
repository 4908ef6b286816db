/*
 * Exercises the static CurrencyManager calls through a manager object placed in the scene by each
 * test, and writes both update events to heard as text. Amounts are kept in the manager's records
 * and in the preference store, under "Currency-" and the name. Silent changes reach both at once
 * but hold back their event until the level starts. Manager is called before the static calls,
 * which work through the current instance.
 */
using Corvane.Levels;
using Delvrun;

namespace Game.Tests.Bank;

public sealed class CurrencyManagerTests : IDisposable
{
    private readonly BankScene bank = new();
    private readonly List<string> heard = [];

    public CurrencyManagerTests()
    {
        // This event carries no name and is logged as "default" in lower case; the one below logs
        // the name it is given. "Default" with a capital therefore marks the named event for the
        // same currency.
        CurrencyManager.OnCurrencyUpdate += (o, n) => heard.Add($"default {o}->{n}");
        CurrencyManager.OnCustomCurrencyUpdate += (name, o, n) => heard.Add($"{name} {o}->{n}");
    }

    public void Dispose() => bank.Dispose();

    private CurrencyManager Manager(params CurrencyDefinition[] starting)
    {
        var so = bank.Object("Currency Manager");
        // The object stays inactive while the component is added, so that the starting list is in
        // place before activation starts the manager up.
        so.SetActive(false);
        var manager = so.AddComponent<CurrencyManager>();
        manager.startingCurrencies = [.. starting];
        so.SetActive(true);
        return manager;
    }

    [Fact]
    public void A_fresh_install_has_only_the_default_currency_at_zero()
    {
        Manager();

        Assert.Equal(0, CurrencyManager.GetCurrencyValue());
        Assert.Equal(0, CurrencyManager.Currency);
        Assert.Equal(-1, CurrencyManager.GetCurrencyValue("Stars"));
        // -1 stands for a name without a record. Asking twice shows that the first query did not
        // create one at zero.
        Assert.Equal(-1, CurrencyManager.GetCurrencyValue("Stars"));
        Assert.Empty(heard);
    }

    [Fact]
    public void Adding_to_a_new_name_stores_it_and_notifies_by_name()
    {
        Manager();

        CurrencyManager.AddCurrency(5, "Stars");
        CurrencyManager.AddCurrency(2, "Stars");

        Assert.Equal(["Stars 0->5", "Stars 5->7"], heard);
        Assert.Equal(7, bank.Store.GetInt("Currency-Stars"));
        Assert.Equal(7, CurrencyManager.GetCurrencyValue("Stars"));
    }

    [Fact]
    public void The_notification_follows_the_name_as_given_not_as_resolved()
    {
        Manager();

        CurrencyManager.SetCurrency(3);
        CurrencyManager.SetCurrency(4, "Default");
        CurrencyManager.Currency = 9;

        // The three changes follow on from each other, 0, 3, 4, 9, so they share one record; only
        // the call that passes a name raises the named event.
        Assert.Equal(["default 0->3", "Default 3->4", "default 4->9"], heard);
        Assert.Equal(9, bank.Store.GetInt("Currency-Default"));
    }

    [Fact]
    public void Silent_changes_are_stored_and_reported_at_level_start_in_list_order()
    {
        Manager(new CurrencyDefinition("Default", 10), new CurrencyDefinition("Stars", 2));
        bank.Object("Level Manager").AddComponent<LevelEvents>();

        CurrencyManager.SetCurrencySilently(20);
        CurrencyManager.AddCurrencySilently(3, "Stars");
        Assert.Empty(heard);
        Assert.Equal(20, bank.Store.GetInt("Currency-Default"));

        LevelEvents.StartLevel();

        // Each record keeps its old value through a silent change, so the late report still spans
        // the whole step: 10->20, and 2 + 3 = 5 for Stars.
        Assert.Equal(["default 10->20", "Stars 2->5"], heard);
    }

    [Fact]
    public void A_destroyed_manager_no_longer_reports_at_level_start()
    {
        var manager = Manager();
        bank.Object("Level Manager").AddComponent<LevelEvents>();
        manager.SceneObject.Destroy();
        bank.Step();

        LevelEvents.StartLevel();

        Assert.Empty(heard);
    }

    [Fact]
    public void A_delayed_set_stores_at_once_and_notifies_after_the_delay_with_the_record_as_it_is_then()
    {
        Manager();
        bank.Step();
        var start = bank.GameTime;

        CurrencyManager.SetCurrencyDelayed(10, 2f);
        Assert.Equal(10, CurrencyManager.GetCurrencyValue());
        bank.StepUntil(start + 1f);
        // Moves the record on from 0->10 to 10->11. The delayed event reads the record when its 2
        // s are up, so it reports that pair, and the step from 0 to 10 is not heard.
        CurrencyManager.AddCurrencySilently(1);
        bank.StepUntil(start + 1.95f);
        Assert.Empty(heard);

        bank.StepUntil(start + 2.05f);

        Assert.Equal(["default 10->11"], heard);
    }

    [Fact]
    public void Saved_amounts_replace_the_starting_ones_at_creation()
    {
        bank.Store.SetInt("Currency-Stars", 42);

        Manager(new CurrencyDefinition("Stars", 5) { oldValue = 1 });

        Assert.Equal(42, CurrencyManager.GetCurrencyValue("Stars"));
        // A starting list is taken as it stands: with only Stars in it there is no default record
        // and the unnamed query gives -1, whereas an empty list yields a default currency at 0.
        Assert.Equal(-1, CurrencyManager.GetCurrencyValue());
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_serving()
    {
        var first = Manager(new CurrencyDefinition("Stars", 5));
        var second = Manager();
        bank.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, CurrencyManager.Instance);
        // The second manager came with an empty list, so had it taken over, Stars would read -1.
        Assert.Equal(5, CurrencyManager.GetCurrencyValue("Stars"));
    }
}
