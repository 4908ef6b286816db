using System.Numerics;
using Delvrun.Content.Levels;
using Engine;
using Engine.UI;

namespace Delvrun.CoinUI;

/// <summary>
/// The look every HUD counter shares (coins, gems, the shovel level): a dark rounded panel with an icon at its left
/// and a number at its right that pops when it changes. The caller's counter component is added and wired before the
/// counter wakes.
/// </summary>
public static class HudCounter
{
    public const float Height = 72;
    public static readonly Vector4 PanelColour = new(0.16f, 0.12f, 0.3f, 0.72f);

    /// <summary>What a counter component drives.</summary>
    public readonly record struct Parts(SceneObject Root, Image Icon, Label Amount, Animator Pop);

    /// <param name="anchor">Where on the canvas the counter hangs (its offset is from there).</param>
    /// <param name="wire">Adds the counter's component to <see cref="Parts.Root"/> and gives it the parts.</param>
    public static Parts Build(Transform canvas, string name, Vector2 anchor, Vector2 offset, float width, Sprite? icon,
        Action<Parts> wire, string amountName = "Amount", string amount = "0")
    {
        var root = UiObjects.Image(canvas, name, anchor, offset, new Vector2(width, Height), Visuals.Panel, PanelColour);
        root.SceneObject.SetActive(false);
        var image = UiObjects.Image(root.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(54, 54), icon);
        var label = UiObjects.Label(root.Transform, amountName, amount, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(width - 80, 60), 40);
        label.Alignment = TextAnchor.MiddleRight;
        var pop = root.SceneObject.AddComponent<Animator>();
        // a small swell, which the HUD's spacing leaves room for
        root.SceneObject.AddComponent<PopAnimation>().scale = 1.12f;
        var parts = new Parts(root.SceneObject, image, label, pop);
        wire(parts);
        root.SceneObject.SetActive(true);
        return parts;
    }
}
