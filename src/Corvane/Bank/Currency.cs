using Corvane.Bank.Effects;
using Engine;

namespace Corvane.Bank;

/// <summary>
/// A countable thing the player owns (coins, gems, keys…). The amount lives in the saved-preferences store under
/// <see cref="SaveKey"/> and is read afresh on every access; every change runs one fixed sequence of callbacks.
/// </summary>
public class Currency : DataAsset
{
    public const string SaveKeyPrefix = "Bank_";

    public delegate void UpdateCurrencyEvent(int oldValue, int newValue);

    /// <summary>Raised before every change of the amount (old, new), while the store still holds the old amount.</summary>
    public event UpdateCurrencyEvent? OnBeforeUpdateCurrency;

    /// <summary>Raised on every change of the amount with (old value, new value).</summary>
    public event UpdateCurrencyEvent? OnUpdateCurrency;

    /// <summary>Raised after every write to the store with (stored value before, stored value after).</summary>
    public event UpdateCurrencyEvent? OnUpdateSave;

    private int currentValue;

    /// <summary>The picture the currency's particle effects show.</summary>
    public Texture? icon;

    /// <summary>The registry this currency belongs to; required.</summary>
    public Currencies? currencies;

    /// <summary>The amount while the store holds none for this currency.</summary>
    public int initialValue;

    /// <summary>The particle effect settings.</summary>
    public CurrencyEffect? currencyEffect;

    /// <summary>The on-screen anchor: gain effects fly to it, spent effects fly from it. Set by the currency HUD.</summary>
    public Transform? UITransform;

    /// <summary>Raised on every change of the amount.</summary>
    public event Action? OnUpdateCurrencyWiredEvent;

    /// <summary>Raised after a change that raised the amount, for scene wiring.</summary>
    public event Action? OnGainCurrencyWiredEvent;

    /// <summary>Raised after a change that lowered the amount, for scene wiring.</summary>
    public event Action? OnSpentCurrencyWiredEvent;

    public Texture? Icon => icon;

    public CurrencyEffect? Effects => currencyEffect;

    public string SaveKey
    {
        get
        {
            // made again only when the name changes: the amount is read many times a frame
            if (!ReferenceEquals(saveKeyOf, Name)) (saveKey, saveKeyOf) = (SaveKeyPrefix + Name, Name);
            return saveKey!;
        }
    }

    private string? saveKey;
    private string? saveKeyOf;

    /// <summary>
    /// The stored amount (the initial value while nothing is stored). Writing runs the change sequence; only the
    /// bank library writes it directly, everything else goes through <see cref="Gain"/> and <see cref="Spent"/>.
    /// </summary>
    public int CurrentValue
    {
        get => Preferences.GetInt(SaveKey, initialValue);
        internal set => Change(value);
    }

    /// <summary>Sets the registry and the initial value; touches neither the store nor any listener.</summary>
    public void Initialize(Currencies registry, int initial)
    {
        currencies = registry;
        initialValue = initial;
    }

    private void Change(int value)
    {
        var old = CurrentValue;
        OnBeforeUpdateCurrency?.Invoke(old, value);
        currentValue = value;
        SaveCurrency();
        OnUpdateCurrency?.Invoke(old, value);
        OnUpdateCurrencyWiredEvent?.Invoke();
        if (value > old) OnGainCurrencyWiredEvent?.Invoke();
        else if (value < old) OnSpentCurrencyWiredEvent?.Invoke();
        if (currencies != null) currencies.RaiseUpdateCurrency();
        else Log.Warning($"Currency {Name} belongs to no Currencies registry");
        Currencies.RaiseAnyCurrencyUpdate(this, old, currentValue);
    }

    /// <summary>Writes the last assigned amount, reports the stored value before and after, and flushes the store.</summary>
    public void SaveCurrency()
    {
        var store = Preferences;
        var before = store.GetInt(SaveKey, 0);
        store.SetInt(SaveKey, currentValue);
        var after = store.GetInt(SaveKey, 0);
        OnUpdateSave?.Invoke(before, after);
        store.Flush();
    }

    /// <summary>Reports 0 to every listener, then forgets the stored amount so later reads give the initial value.</summary>
    public void ResetCurrency()
    {
        CurrentValue = 0;
        Preferences.DeleteKey(SaveKey);
        Preferences.Flush();
    }

    public void Gain(int count)
    {
        CurrentValue = CurrentValue + count;
        currencies?.RaiseGainCurrency();
    }

    public void Spent(int count)
    {
        CurrentValue = CurrentValue - count;
        currencies?.RaiseSpentCurrency();
    }

    /// <summary>Plays the gain effect from <paramref name="from"/> to the anchor and gains the count when it has arrived.</summary>
    public void GainWithEffects(int count, Transform from)
    {
        if (currencyEffect == null)
        {
            Log.Warning($"Currency {Name} has no effect settings; gaining {count} at once");
            Gain(count);
            return;
        }
        currencyEffect.GainCurrencyWithParticles(from, UITransform, icon, () => Gain(count));
    }

    /// <summary>Plays the spent effect from the anchor to <paramref name="to"/> and spends the count when it has arrived.</summary>
    public void SpentWithEffects(int count, Transform to)
    {
        if (currencyEffect == null)
        {
            Log.Warning($"Currency {Name} has no effect settings; spending {count} at once");
            Spent(count);
            return;
        }
        currencyEffect.SpentCurrencyWithParticles(UITransform, to, icon, () => Spent(count));
    }

    public void GainEffects(Transform from) => GainEffects(from, null);

    public void GainEffects(Transform from, Action? onFinished)
    {
        if (currencyEffect == null)
        {
            onFinished?.Invoke();
            return;
        }
        currencyEffect.GainCurrencyWithParticles(from, UITransform, icon, currencyEffect.delayGain, currencyEffect.speedGain, onFinished);
    }

    public void SpentEffects(Transform to) => SpentEffects(to, null);

    public void SpentEffects(Transform to, Action? onFinished)
    {
        if (currencyEffect == null)
        {
            onFinished?.Invoke();
            return;
        }
        currencyEffect.SpentCurrencyWithParticles(UITransform, to, icon, currencyEffect.delaySpent, currencyEffect.speedSpent, onFinished);
    }
}
