using System.Collections;
using Corvane.Levels;
using Engine;

namespace Delvrun;

/// <summary>
/// A scene-wide store of amounts keyed by a currency name, saved under "Currency-" plus the name. Separate from the
/// currency data assets: the two share no keys and no values. Every operation is static and acts on the one
/// live instance; an empty name means "Default".
/// </summary>
public class CurrencyManager : SingletonBase<CurrencyManager>
{
    public delegate void CurrencyUpdateEvent(int oldValue, int newValue);

    public delegate void CustomCurrencyUpdateEvent(string name, int oldValue, int newValue);

    public const string DefaultCurrencyName = "Default";
    public const string SaveKeyPrefix = "Currency-";

    /// <summary>Changes of the default currency.</summary>
    public static event CurrencyUpdateEvent? OnCurrencyUpdate;

    /// <summary>Changes of a currency named by the caller.</summary>
    public static event CustomCurrencyUpdateEvent? OnCustomCurrencyUpdate;

    /// <summary>The currencies that exist from the start with their starting amounts.</summary>
    public List<CurrencyDefinition> startingCurrencies = [];

    private readonly Dictionary<string, CurrencyDefinition> currencyList = new(StringComparer.Ordinal);
    private bool subscribed;

    /// <summary>The live amounts by name.</summary>
    public IReadOnlyDictionary<string, CurrencyDefinition> CurrencyList => currencyList;

    /// <summary>The default currency's amount.</summary>
    public static int Currency
    {
        get => GetCurrencyValue("");
        set => SetCurrency(value, "");
    }

    public static int GetCurrencyValue(string name = "") =>
        Require().currencyList.TryGetValue(Resolve(name), out var record) ? record.value : -1;

    public static void SetCurrency(int value, string name = "") => Notify(name, Require().InternalSet(value, name));

    public static void AddCurrency(int addValue, string name = "")
    {
        var manager = Require();
        Notify(name, manager.InternalSet(manager.Base(name) + addValue, name));
    }

    public static void SetCurrencySilently(int value, string name = "") => Require().InternalSet(value, name);

    public static void AddCurrencySilently(int addValue, string name = "")
    {
        var manager = Require();
        manager.InternalSet(manager.Base(name) + addValue, name);
    }

    /// <summary>Stores the amount now and notifies after the delay (game time), with the record as it is then.</summary>
    public static void SetCurrencyDelayed(int value, float delay, string name = "")
    {
        var manager = Require();
        var record = manager.InternalSet(value, name);
        manager.StartRoutine(NotifyAfter(delay, name, record));
    }

    public static void AddCurrencyDelayed(int addValue, float delay, string name = "")
    {
        var manager = Require();
        SetCurrencyDelayed(manager.Base(name) + addValue, delay, name);
    }


    protected override bool InitializeSingleton()
    {
        if (!base.InitializeSingleton()) return false;
        if (startingCurrencies.Count == 0) startingCurrencies.Add(new CurrencyDefinition(DefaultCurrencyName, 0));
        foreach (var entry in startingCurrencies)
        {
            var clone = entry.Clone();
            clone.value = Preferences.GetInt(SaveKeyPrefix + entry.name, entry.value);
            currencyList.Add(entry.name, clone);
        }
        LevelEvents.OnStartLevel += OnStartLevel;
        subscribed = true;
        return true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) LevelEvents.OnStartLevel -= OnStartLevel;
        subscribed = false;
    }

    /// <summary>Reports every amount, in the list's order: the default one by <see cref="OnCurrencyUpdate"/>, the others by name.</summary>
    private void OnStartLevel()
    {
        foreach (var (key, record) in currencyList)
        {
            if (key == DefaultCurrencyName) OnCurrencyUpdate?.Invoke(record.oldValue, record.value);
            else OnCustomCurrencyUpdate?.Invoke(key, record.oldValue, record.value);
        }
    }

    private static CurrencyManager Require() =>
        Instance ?? throw new InvalidOperationException("there is no CurrencyManager in the scene to keep named currencies");

    private static string Resolve(string? name) => string.IsNullOrEmpty(name) ? DefaultCurrencyName : name;

    private int Base(string? name) => currencyList.TryGetValue(Resolve(name), out var record) ? record.value : 0;

    private CurrencyDefinition InternalSet(int value, string? name)
    {
        var key = Resolve(name);
        if (!currencyList.TryGetValue(key, out var record))
        {
            record = new CurrencyDefinition(key, 0);
            currencyList.Add(key, record);
        }
        record.oldValue = record.value;
        record.value = value;
        Save(key);
        return record;
    }

    private void Save(string key)
    {
        if (!currencyList.TryGetValue(key, out var record))
        {
            record = new CurrencyDefinition(key, 0);
            currencyList.Add(key, record);
        }
        Preferences.SetInt(SaveKeyPrefix + key, record.value);
    }

    private static void Notify(string? name, CurrencyDefinition record)
    {
        if (string.IsNullOrEmpty(name)) OnCurrencyUpdate?.Invoke(record.oldValue, record.value);
        else OnCustomCurrencyUpdate?.Invoke(name, record.oldValue, record.value);
    }

    private static IEnumerator NotifyAfter(float delay, string? name, CurrencyDefinition record)
    {
        yield return new WaitForSeconds(delay);
        Notify(name, record);
    }
}
