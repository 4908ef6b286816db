using System.Numerics;
using Corvane.Bank;
using Delvrun.CoinUI;
using Engine;
using Engine.UI;

namespace Delvrun.Content.Levels;

/// <summary>The level's top bar, at the top left: the coins and the gems the player holds, counting when they change.</summary>
public static class LevelHud
{
    public static void Build(LevelBuildContext context)
    {
        var inventory = context.Assets.Inventory;
        if (inventory == null) return;
        var canvas = UiObjects.Canvas(context.Scene, "HUD", 3);
        var panel = Visuals.Panel;
        if (inventory.Coins != null) CurrencyHud(canvas.Transform, "Coins HUD", inventory.Coins, new Vector2(24, -18), panel, Visuals.Coin);
        if (inventory.Gems != null) CurrencyHud(canvas.Transform, "Gems HUD", inventory.Gems, new Vector2(280, -18), panel, Visuals.Gem);
    }

    private static void CurrencyHud(Transform canvas, string name, Currency currency, Vector2 offset, Sprite panel, Sprite icon)
    {
        var root = UiObjects.Image(canvas, name, new Vector2(0f, 1f), offset, new Vector2(240, 72), panel, new Vector4(0.16f, 0.12f, 0.3f, 0.72f));
        root.SceneObject.SetActive(false);
        var hud = root.SceneObject.AddComponent<CurrencyHUD>();
        hud.currency = currency;
        hud.hideWhenEmptyCurrency = false;
        hud.image = UiObjects.Image(root.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(42, 0), new Vector2(56, 56), icon);
        var label = UiObjects.Label(root.Transform, "Amount", "0", new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(150, 60), 42);
        label.Alignment = TextAnchor.MiddleRight;
        hud.currencyText = label;
        hud.coinPopupAnimator = root.SceneObject.AddComponent<Animator>();
        root.SceneObject.AddComponent<PopAnimation>();
        root.SceneObject.SetActive(true);
    }
}
