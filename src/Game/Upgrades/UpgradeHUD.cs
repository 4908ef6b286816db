using System.Globalization;
using Corvane.Upgrades;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// A HUD counter of an upgrade's level (the shovel), shown as level + 1. A level change counts up over
/// <see cref="animationTime"/> and pops; while the level is 0 the element can hide.
/// </summary>
public sealed class UpgradeHUD : Behaviour
{
    public Label? currencyText;

    /// <summary>Seconds of the counting animation; 0 shows the new level at once.</summary>
    public float animationTime = 1f;

    public Upgrade? upgrade;

    /// <summary>Not used by the counter.</summary>
    public Image? image;

    /// <summary>Gets the trigger "Pop" on each change; may be empty.</summary>
    public Animator? coinPopupAnimator;

    public bool hideWhenLevel0 = true;

    /// <summary>Raised with the increase when the level goes up.</summary>
    public event Action<int>? OnCurrencyAdd;

    private Upgrade? subscribed;

    protected override void Awake()
    {
        if (upgrade == null) return;
        subscribed = upgrade;
        upgrade.OnUpdateLevel += LevelChanged;
        // the count's body is made with the HUD, not at the first change in play
        count ??= new NumberCount(this, Show);
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnUpdateLevel -= LevelChanged;
        subscribed = null;
    }

    protected override void Start()
    {
        if (upgrade != null) Show(upgrade.Level);
    }

    public void SetAnimationTime(float time) => animationTime = time;

    private void LevelChanged(int oldValue, int newValue)
    {
        if (animationTime != 0)
        {
            if (newValue > oldValue) OnCurrencyAdd?.Invoke(newValue - oldValue);
            AnimateChange(oldValue, newValue, animationTime);
        }
        else Show(newValue);
        coinPopupAnimator?.SetTrigger("Pop");
    }

    public void AnimateChange(int from, int to, float time)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            Show(to);
            return;
        }
        StopAllRoutines();
        RunRoutine(Count().Begin(from, to, time));
    }

    private NumberCount? count;

    /// <summary>The count's body, made once and begun again for each change (the last count was stopped just before).</summary>
    private NumberCount Count() => count is { Stepping: false } ? count : count = new NumberCount(this, Show);

    private void Show(int value)
    {
        if (hideWhenLevel0)
        {
            var shown = value >= 1;
            if (SceneObject.ActiveSelf != shown) SceneObject.SetActive(shown);
        }
        if (currencyText != null) currencyText.SetNumber(value + 1);
    }
}
