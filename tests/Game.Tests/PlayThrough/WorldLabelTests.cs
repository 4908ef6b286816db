/*
 * Checks that a price label in level 1 keeps its size in step with the HUD canvas when the screen
 * or the UI size changes after loading.
 */
using Delvrun;
using Engine;
using Engine.UI;

namespace Game.Tests.PlayThrough;

/// <summary>The labels over the level's pieces grow and shrink with the screen and the UI size, as the HUD does.</summary>
public sealed class WorldLabelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every data row, so static state is reset after each one.
    /// </summary>
    public void Dispose() => StaticState.Reset();

    [Theory]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(1280, 720, 1.5f, 1.5f)]
    public void A_price_label_scales_with_the_screen_and_the_ui_size(int width, int height, float uiScale, float expected)
    {
        using var level = ShippedLevel.Load("Level 1");
        var h = level.H;
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        h.Runtime.Screen.UiScale = uiScale;
        h.StepSeconds(0.2f);
        var price = level.One<PriceTagLift>(l => l.SceneObject.ActiveInHierarchy).GetComponent<RectTransform>()!;
        // 1920×1080 is 1.5 times 1280×720, so a label of height 40 should measure 60 on screen; UI
        // size 1.5 at 1280×720 gives the same.
        Assert.Equal(expected * price.Size.Y, price.ScreenRect.Height, 2);
        var hud = HudLayout.Of(h.Runtime.Scenes.Active)!.Canvas!;
        Assert.Equal(hud.ScaleFactor, price.ScreenRect.Height / price.Size.Y, 2);
    }
}
