/*
 * Builds a ProgressBarController by hand with six icons and a fill image, sets it up for a row of
 * levels and then animates it one level on. The checks read icon states, labels, tint and fill
 * straight from the objects built here, so no game content is needed.
 */
using System.Numerics;
using Delvrun.ProgressBar;
using Engine;
using Engine.UI;

namespace Game.Tests.Hud.ProgressBar;

public class ProgressBarControllerTests
{
    [Fact]
    public void The_older_bar_uses_its_listed_icons_with_tints_and_labels_one_lower()
    {
        using var h = new Harness();
        var canvas = UiObjects.Canvas(h.Scene);
        var root = UiObjects.Element(canvas.Transform, "Bar", new Vector2(0.5f), Vector2.Zero, new Vector2(500, 100)).SceneObject;
        var bar = root.AddComponent<ProgressBarController>();
        bar.showIconsLabel = true;
        bar.fill = UiObjects.Image(root.Transform, "Fill", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 10));
        var red = new Vector4(1, 0, 0, 1);
        // Six icons are one more than Setup uses below, so the surplus icon can be seen to be
        // switched off.
        for (var i = 0; i < 6; i++)
        {
            var icon = UiObjects.Image(root.Transform, $"Icon {i}", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<ProgressionIcon>();
            icon.icon = icon.GetComponent<Image>();
            icon.currentIcon = new SceneObject("Current", icon.Transform);
            icon.completedIcon = new SceneObject("Completed", icon.Transform);
            icon.labelNumber = UiObjects.Label(icon.Transform, "Number", "", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 30));
            icon.completedColor = red;
            bar.progressionIcons.Add(icon);
        }
        h.Step();
        // Five icons with index 2 current at level 7: icon i is labelled 7 - 2 + i, which gives 5
        // to 9. The fill is 2 / (5 - 1) = 0.5.
        bar.Setup(5, 2, 7);
        Assert.Equal([ProgressionIcon.IconStatus.Completed, ProgressionIcon.IconStatus.Completed, ProgressionIcon.IconStatus.Current, ProgressionIcon.IconStatus.Normal, ProgressionIcon.IconStatus.Normal],
            bar.progressionIcons.Take(5).Select(i => i.Status));
        Assert.False(bar.progressionIcons[5].SceneObject.ActiveSelf);
        Assert.Equal(["5", "6", "7", "8", "9"], bar.progressionIcons.Take(5).Select(i => i.labelNumber!.Text));
        Assert.Equal(red, bar.progressionIcons[0].icon!.Color);
        Assert.False(bar.progressionIcons[3].currentIcon!.ActiveSelf || bar.progressionIcons[3].completedIcon!.ActiveSelf);
        Assert.Equal(0.5f, bar.fill.FillAmount, 5);
        // Moves the current mark from index 2 to 3, so the fill ends at 3 / 4 = 0.75.
        bar.AnimateNextLevel(7, 2);
        h.StepSeconds(2f);
        Assert.Equal(ProgressionIcon.IconStatus.Current, bar.progressionIcons[3].Status);
        Assert.Equal(0.75f, bar.fill.FillAmount, 5);
    }
}
