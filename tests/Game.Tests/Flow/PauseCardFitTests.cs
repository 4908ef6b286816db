/*
 * Checks that Resume, Quit and Extras lie inside the window for four pairings of window size and
 * UI scale. Each case builds the pause card in a Harness, sets the size and scale once the scene
 * exists, opens the card with Escape and compares the buttons' screen rectangles with the window.
 */
using Delvrun;
using Engine;
using Engine.UI;

namespace Game.Tests.Flow;

/// <summary>The pause card, its Extras button included, stays on the screen whatever the window and the UI size.</summary>
public sealed class PauseCardFitTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(900, 600, 1.25f)]
    [InlineData(480, 700, 1.5f)]
    public void The_card_and_the_extras_button_fit_the_window(int width, int height, float uiScale)
    {
        using var h = new Harness(scene =>
        {
            scene.CreateObject("GameState").AddComponent<GameState>();
            var controller = scene.CreateObject("Pause").AddComponent<PauseGameController>();
            FlowUi.Pause(UiObjects.Canvas(scene, "Flow"), controller);
        });
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        Delvrun.Settings.Of(h.Runtime).Change(s => s.UiScale = uiScale);
        h.Step();
        h.Input.Press(Key.Escape);
        h.Step();
        h.Input.Release(Key.Escape);
        h.Step(3);
        // Lays out every canvas before the rectangles are read, so they reflect the size and scale
        // set above.
        Canvas.LayoutAll(h.Runtime);

        var screen = new Rect(0, 0, width, height);
        var buttons = h.Runtime.Scenes.FindObjectsOfType<Button>().Where(b => b.Name is "Resume" or "Quit" or "Extras").ToList();
        // Without this count a missing button would let the loop pass unnoticed.
        Assert.Equal(3, buttons.Count);
        foreach (var b in buttons)
        {
            var r = b.RectTransform.ScreenRect;
            Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f,
                $"{b.Name} at {r} on a {width}x{height} window at {uiScale:P0}");
        }
        // at the default size on the default window nothing is shrunk
        var group = h.Runtime.Scenes.FindObjectOfType<FitInCanvas>()!;
        // Only the first data row meets both conditions; the others may shrink the card.
        if (width == 1280 && uiScale == 1f) Assert.Equal(1f, group.Transform.LocalScale.X);
    }
}
