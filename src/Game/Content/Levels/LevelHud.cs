using System.Numerics;
using Corvane.Bank;
using Delvrun.CoinUI;
using Engine;
using Engine.UI;

namespace Delvrun.Content.Levels;

/// <summary>
/// The level's counters at the top of the screen, counting when they change: the coins and the gems at the left, the
/// door keys and each kind of crystal carried at the right (those two only while some are held; a crystal counter in its
/// kind's colour), all placed by the
/// scene's <see cref="HudLayout"/>.
/// </summary>
public static class LevelHud
{
    public static void Build(LevelBuildContext context)
    {
        var inventory = context.Assets.Inventory;
        if (inventory == null) return;
        var layout = HudLayout.For(context.Scene);
        var canvas = layout.Transform;
        if (inventory.Coins != null)
            layout.Add(CurrencyHud(canvas, "Coins HUD", inventory.Coins, 210, Visuals.Coin, hideWhenEmpty: false), HudSlot.Left, HudLayout.CoinsOrder);
        if (inventory.Gems != null)
            layout.Add(CurrencyHud(canvas, "Gems HUD", inventory.Gems, 210, Visuals.Gem, hideWhenEmpty: false), HudSlot.Left, HudLayout.GemsOrder);
        if (inventory.PuzzleDoorKey != null)
            layout.Add(CurrencyHud(canvas, "Keys HUD", inventory.PuzzleDoorKey, 150, KeyIcon, hideWhenEmpty: true), HudSlot.Right, HudLayout.KeysOrder);
        for (var i = 0; i < inventory.Activators.Count; i++)
            // each kind in its own colour, the colour of its crystals and of the portal's lock it lights
            layout.Add(CurrencyHud(canvas, $"Crystals HUD {i}", inventory.Activators[i], 150, CrystalIcon(i), hideWhenEmpty: true, tint: Delvrun.Puzzles.PuzzlePieces.KindColour(i)), HudSlot.Right, HudLayout.CrystalsOrder + i);
    }

    // the currencies bring their own icons; these stand in for one without
    private static Sprite KeyIcon => SpriteFactory.Circle(64, new Vector4(1f, 0.82f, 0.2f, 1f));

    private static Sprite CrystalIcon(int kind) => SpriteFactory.Gem(64, new Vector4(0.75f, 0.45f, 1f, 1f), "Crystal " + kind);

    private static RectTransform CurrencyHud(Transform canvas, string name, Currency currency, float width, Sprite icon, bool hideWhenEmpty, Vector4? tint = null)
    {
        // awake even when empty, so it hears the first gain and shows itself
        var parts = HudCounter.Build(canvas, name, new Vector2(0f, 1f), Vector2.Zero, width, icon, p =>
        {
            var hud = p.Root.AddComponent<CurrencyHUD>();
            hud.currency = currency;
            hud.hideWhenEmptyCurrency = hideWhenEmpty;
            hud.image = p.Icon;
            if (tint is { } colour) p.Icon.Color = colour;
            hud.currencyText = p.Amount;
            hud.coinPopupAnimator = p.Pop;
        });
        return parts.Root.GetComponent<RectTransform>()!;
    }
}
