using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// The ways into the settings screen: a gear button on the pause card, the tap-to-play screen and the splash, and the pause
/// card's keyboard and gamepad focus (up and down through its buttons, Enter / A to press).
/// </summary>
internal static class SettingsEntry
{
    /// <summary>A gear in the pause card's top-right corner, and focus movement through the card's buttons.</summary>
    public static Button AddToPause(RectTransform card, PauseMenu pause)
    {
        var gear = Gear(card.Transform, new Vector2(1, 1), new Vector2(-52, -52));
        var nav = card.SceneObject.AddComponent<MenuNavigator>();
        nav.isActive = () => pause.IsShowing;
        // every button on the card, top to bottom, the gear last: buttons others add to the card are found too
        nav.collect = () => card.GetComponentsInChildren<Button>()
            .OrderBy(b => b == gear ? 1 : 0)
            .ThenByDescending(b => b.RectTransform.AnchoredPosition.Y)
            .Select(MenuItem.For)
            .ToList();
        return gear;
    }

    /// <summary>A gear in the top-left corner of the tap-to-play screen or the splash.</summary>
    public static Button AddToCorner(Transform area) => Gear(area, new Vector2(0, 1), new Vector2(64, -64));

    private static Button Gear(Transform parent, Vector2 anchor, Vector2 position)
    {
        var button = UiObjects.Button(parent, "Settings", "", anchor, position, new Vector2(76, 76), UiColor.Hex("#2B2157"), SpriteFactory.Circle(128));
        button.RectTransform.Pivot = new Vector2(0.5f);
        var icon = UiObjects.Image(button.Transform, "Gear", new Vector2(0.5f), Vector2.Zero, new Vector2(54, 54), GearSprite(), Vector4.One);
        icon.RaycastTarget = false;
        button.OnClick.AddListener(() => SettingsScreen.Open(button.Runtime));
        return button;
    }

    private static Sprite? gear;

    /// <summary>A white cog: eight teeth round a ring.</summary>
    private static Sprite GearSprite()
    {
        if (gear != null) return gear;
        const int size = 128;
        var t = new Texture("Gear", size, size);
        var p = new TexturePainter(t);
        var c = new Vector2(size / 2f);
        var white = Vector4.One;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            p.Polygon([c + dir * 30 - side * 11, c + dir * 60 - side * 9, c + dir * 60 + side * 9, c + dir * 30 + side * 11], white);
        }
        p.Shape(q => MathF.Abs(Vector2.Distance(q, c) - 33) - 14, white);
        gear = new Sprite("Gear", p.Done());
        return gear;
    }
}
