using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.CoinUI;

/// <summary>A label with a currency sprite and a running sum after a plus sign, punched at a place on the screen.</summary>
public sealed class CurrencyUITextPunch : SingletonBase<CurrencyUITextPunch>
{
    public const string DefaultSpriteName = "COIN";

    public RectTransform? holder;
    public Label? valueText;
    public Animator? animator;

    /// <summary>Rich-text sprite tag; "#" stands for the sprite's name.</summary>
    public string spriteTagTemplate = "<sprite=\"#\">";
    private string prefix = "";
    private string? prefixSprite, prefixTemplate;

    public Canvas? canvas;

    /// <summary>The running sum shown; -1 while no punch runs.</summary>
    public int currentValue;

    protected override bool InitializeSingleton()
    {
        if (!base.InitializeSingleton()) return false;
        canvas = GetComponentInParent<Canvas>();
        return true;
    }

    public static void PlayAnimationUI(int value, Vector2 screenPosition) => PlayAnimationUI(value, DefaultSpriteName, screenPosition);

    public static void PlayAnimationUI(int value, string currencySpriteName, Vector2 screenPosition)
    {
        var live = Instance;
        if (live == null) return;
        // Without a holder the text is not moved, but the value still counts and the punch still
        // plays.
        if (live.holder != null)
        {
            var rect = live.GetComponent<RectTransform>();
            live.holder.Transform.Position = rect != null ? rect.ScreenToWorldPoint(screenPosition) : new Vector3(screenPosition, 0);
        }
        live.PlayPunch(value, currencySpriteName);
    }

    public static void PlayAnimationWorld(int value, Vector3? worldPosition = null) => PlayAnimationWorld(value, DefaultSpriteName, worldPosition);

    public static void PlayAnimationWorld(int value, string currencySpriteName, Vector3? worldPosition = null)
    {
        var live = Instance;
        if (live == null) return;
        // If the position, holder or main camera is missing, the punch plays where the holder
        // already is.
        if (worldPosition is { } world && live.holder != null && Engine.Camera.MainOf(live.Runtime) is { } camera)
        {
            var screen = camera.WorldToScreenPoint(world, live.Runtime.Screen);
            var rect = live.GetComponent<RectTransform>();
            var local = rect != null ? rect.ScreenToLocalPoint(new Vector2(screen.X, screen.Y)) : new Vector2(screen.X, screen.Y);
            // A local position is read in the parent's space, so this point fits a holder placed
            // directly under this component's rect.
            live.holder.Transform.LocalPosition = new Vector3(local, 0);
        }
        live.PlayPunch(value, currencySpriteName);
    }

    internal void PlayPunch(int value, string coinSpriteName)
    {
        currentValue = currentValue < 0 ? value : currentValue + value;
        if (valueText != null)
        {
            // the tag and sign are made once for each sprite; the number goes straight into the label
            if (!ReferenceEquals(coinSpriteName, prefixSprite) || !ReferenceEquals(spriteTagTemplate, prefixTemplate))
            {
                prefix = spriteTagTemplate.Replace("#", coinSpriteName) + " +";
                prefixSprite = coinSpriteName;
                prefixTemplate = spriteTagTemplate;
            }
            valueText.SetNumber(prefix, currentValue, []);
        }
        animator?.SetTrigger("punch");
    }

    /// <summary>Called by the punch animation at its end: the next punch starts a new sum.</summary>
    public void AnimationEnded() => currentValue = -1;
}
