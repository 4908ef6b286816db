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
        var icon = ProceduralIcons.Get("shovel");
        var counter = HudCounter.Build(layout.Transform, HudName, new Vector2(1f, 1f), Vector2.Zero, 150, icon != null ? new Sprite("shovel", icon) : null, parts =>
        {
            var hud = parts.Root.AddComponent<UpgradeHUD>();
            hud.upgrade = shovel;
            // the shovel level shows from the first shovel on, so the player knows what digs what
            hud.hideWhenLevel0 = false;
            hud.image = parts.Icon;
            hud.currencyText = parts.Amount;
            hud.coinPopupAnimator = parts.Pop;
        }, amountName: "Level", amount: "1");
        layout.Add(counter.Root.GetComponent<RectTransform>()!, HudSlot.Right, HudLayout.ShovelOrder);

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
