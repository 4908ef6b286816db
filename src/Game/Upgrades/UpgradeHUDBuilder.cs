using System.Numerics;
using Delvrun.CoinUI;
using Engine;
using Engine.UI;
using Ramparo;

namespace Delvrun.Content.Levels;

/// <summary>
/// Adds to a level the shovel's HUD counter (beside the coins and gems) and, on the player's shovel, one blade per
/// shovel level that shows as the level changes.
/// </summary>
public static class UpgradeHUDBuilder
{
    public const string HudName = "Shovel HUD";

    public static void Build(LevelBuildContext context)
    {
        var shovel = context.Assets.Inventory?.ShovelLevel;
        if (shovel == null) return;

        var layout = HudLayout.For(context.Scene);
        // at the top right, beside the pause button, in the look of the coins and gems
        var root = UiObjects.Image(layout.Transform, HudName, new Vector2(1f, 1f), Vector2.Zero, new Vector2(150, 72), Visuals.Panel, LevelHud.PanelColor);
        root.SceneObject.SetActive(false);
        var hud = root.SceneObject.AddComponent<UpgradeHUD>();
        hud.upgrade = shovel;
        // the shovel level shows from the first shovel on, so the player knows what digs what
        hud.hideWhenLevel0 = false;
        var icon = ProceduralIcons.Get("shovel");
        hud.image = UiObjects.Image(root.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(42, 0), new Vector2(56, 56),
            icon != null ? new Sprite("shovel", icon) : null);
        var label = UiObjects.Label(root.Transform, "Level", "1", new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(70, 60), 40);
        label.Alignment = TextAnchor.MiddleRight;
        hud.currencyText = label;
        hud.coinPopupAnimator = root.SceneObject.AddComponent<Animator>();
        root.SceneObject.AddComponent<PopAnimation>().scale = 1.12f;
        root.SceneObject.SetActive(true);
        layout.Add(root.RectTransform, HudSlot.Right, HudLayout.ShovelOrder);

        if (context.Player != null) BladesByLevel(context.Player, shovel);
    }

    /// <summary>The player's shovel blade, copied once per level in that level's colour; one shows at a time.</summary>
    private static void BladesByLevel(SceneObject player, Corvane.Upgrades.Upgrade shovel)
    {
        var blade = Find(player.Transform, "Blade");
        if (blade?.Parent == null) return;
        var visuals = player.AddComponent<ChangeVisualsOnUpgrade>();
        visuals.upgrade = shovel;
        for (var level = 0; level < ShovelUpgradePiece.Blades.Length; level++)
        {
            var copy = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, blade.Parent, ShovelUpgradePiece.BladeFor(level), $"Blade {level}");
            copy.Transform.LocalPosition = blade.LocalPosition;
            copy.Transform.LocalRotation = blade.LocalRotation;
            copy.Transform.LocalScale = blade.LocalScale;
            visuals.levelObjects.Add(new ObjectsEnabledOnLevelUp { ObjectsEnabled = [copy] });
        }
        blade.SceneObject.SetActive(false);
    }

    private static Transform? Find(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name) return child;
            var found = Find(child, name);
            if (found != null) return found;
        }
        return null;
    }
}
