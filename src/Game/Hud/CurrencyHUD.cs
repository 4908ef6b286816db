using System.Globalization;
using Corvane.Bank;
using Engine;
using Engine.UI;

namespace Delvrun.CoinUI;

/// <summary>
/// Shows one currency's amount next to its icon, counting to each new amount, hidden while the amount is zero or
/// less, with a "Pop" on every change. Its icon is the currency's on-screen anchor for effects.
/// </summary>
public sealed class CurrencyHUD : Behaviour
{
    public const string PopTrigger = "Pop";

    public Label? currencyText;

    /// <summary>Length of the count to a new amount; 0 writes every amount at once.</summary>
    public float animationTime = 1f;

    public Currency? currency;
    public Image? image;
    public Animator? coinPopupAnimator;

    /// <summary>Hide the HUD while the amount is 0 or less.</summary>
    public bool hideWhenEmptyCurrency = true;

    /// <summary>Raised with the size of every increase while counting is on.</summary>
    public event Action<int>? OnCurrencyAdd;

    private Currency? subscribed;

    protected override void Awake()
    {
        if (currency == null || image == null)
        {
            Log.Warning($"{Name}: a currency HUD needs a currency and an image");
            return;
        }
        currency.UITransform = image.Transform;
        currency.OnUpdateCurrency += CurrencyChanged;
        subscribed = currency;
        // the count's body is made with the HUD, not at the first change in play
        count ??= new NumberCount(this, UpdateText);
        if (currency.Icon is { } icon) image.Sprite = new Sprite(currency.Name, icon);
    }

    protected override void Start()
    {
        if (currency != null) UpdateText(currency.CurrentValue);
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.OnUpdateCurrency -= CurrencyChanged;
            // effects must not fly to an icon that is gone
            if (image != null && subscribed.UITransform == image.Transform) subscribed.UITransform = null;
        }
        subscribed = null;
    }

    private void UpdateText(int value)
    {
        if (hideWhenEmptyCurrency && SceneObject.ActiveSelf != value > 0) SceneObject.SetActive(value > 0);
        if (currencyText != null) currencyText.SetNumber(value);
    }

    private void CurrencyChanged(int oldValue, int newValue)
    {
        if (animationTime != 0)
        {
            if (newValue > oldValue) OnCurrencyAdd?.Invoke(newValue - oldValue);
            AnimateChange(oldValue, newValue, animationTime);
        }
        else
        {
            UpdateText(newValue);
        }
        coinPopupAnimator?.SetTrigger(PopTrigger);
    }

    /// <summary>Counts the display from <paramref name="from"/> to <paramref name="to"/> in <paramref name="time"/> seconds.</summary>
    public void AnimateChange(int from, int to, float time)
    {
        if (!SceneObject.ActiveSelf)
        {
            UpdateText(to);
            return;
        }
        StopAllRoutines();
        if (!SceneObject.ActiveInHierarchy)
        {
            UpdateText(to);
            return;
        }
        RunRoutine(Count().Begin(from, to, time));
    }

    public void SetAnimationTime(float time) => animationTime = time;

    private NumberCount? count;

    /// <summary>The count's body, made once and begun again for each change (the last count was stopped just before).</summary>
    private NumberCount Count() => count is { Stepping: false } ? count : count = new NumberCount(this, UpdateText);
}
