using Engine;

namespace Corvane.Bank;

/// <summary>The registry of every currency of the game, with the notifications raised when any of them changes.</summary>
public class Currencies : DataAsset
{
    public delegate void UpdateAnyCurrencyEvent(int oldValue, int newValue);

    public delegate void UpdateCurrencyEvent(Currency currency, int oldValue, int newValue);

    /// <summary>Raised after any currency's amount changed.</summary>
    public static event UpdateAnyCurrencyEvent? OnAnyCurrencyUpdate;

    /// <summary>Raised after any currency's amount changed, naming the currency.</summary>
    public static event UpdateCurrencyEvent? OnCustomCurrencyUpdate;

    /// <summary>Raised on every change of any member currency.</summary>
    public event Action? OnUpdateCurrency;

    /// <summary>Raised after every gain of any member currency.</summary>
    public event Action? OnGainCurrency;

    /// <summary>Raised after every payment of any member currency.</summary>
    public event Action? OnSpentCurrency;

    /// <summary>The member currencies.</summary>
    public List<Currency> currencies = [];

    /// <summary>The member list itself.</summary>
    public List<Currency> List => currencies;

    public void AddCurrencyToList(Currency currency) => currencies.Add(currency);

    internal void RaiseUpdateCurrency() => OnUpdateCurrency?.Invoke();

    internal void RaiseGainCurrency() => OnGainCurrency?.Invoke();

    internal void RaiseSpentCurrency() => OnSpentCurrency?.Invoke();

    internal static void RaiseAnyCurrencyUpdate(Currency currency, int oldValue, int newValue)
    {
        OnAnyCurrencyUpdate?.Invoke(oldValue, newValue);
        OnCustomCurrencyUpdate?.Invoke(currency, oldValue, newValue);
    }

}
