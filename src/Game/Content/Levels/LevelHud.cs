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
        if (inventory.Coins != null) CurrencyHud(canvas.Transform, "Coins HUD", inventory.Coins, new Vector2(24, -18), Visuals.Coin);
        if (inventory.Gems != null) CurrencyHud(canvas.Transform, "Gems HUD", inventory.Gems, new Vector2(280, -18), Visuals.Gem);
    }

    private static void CurrencyHud(Transform canvas, string name, Currency currency, Vector2 offset, Sprite icon) =>
        HudCounter.Build(canvas, name, new Vector2(0f, 1f), offset, 240, icon, parts =>
        {
            var hud = parts.Root.AddComponent<CurrencyHUD>();
            hud.currency = currency;
            hud.hideWhenEmptyCurrency = false;
            hud.image = parts.Icon;
            hud.currencyText = parts.Amount;
            hud.coinPopupAnimator = parts.Pop;
        });
}
