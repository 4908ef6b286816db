using Delvrun;
using Engine;
using Engine.UI;

namespace Game.Tests.PlayThrough;

/// <summary>The win and lose cards sit under the HUD, so the chapter's bar stays in view, and always on the screen.</summary>
public sealed class CardPlacementTests : IDisposable
{
    public void Dispose() => StaticState.Reset();

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(480, 700, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 1.5f)]
    public void The_win_and_lose_cards_sit_under_the_hud_or_as_low_as_they_fit(int width, int height, float uiScale)
    {
        using var level = ShippedLevel.Load("Level 1");
        var h = level.H;
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        h.Runtime.Screen.UiScale = uiScale;
        h.Step();
        foreach (var screen in new ScreenUI[] { level.One<WinScreen>(), level.One<LoseScreen>() })
        {
            screen.Show();
            h.StepSeconds(0.3f);
            var card = screen.GetComponentsInChildren<RectTransform>().Single(r => r.Name == "Card").ScreenRect;
            var hud = HudLayout.Of(h.Runtime.Scenes.Active)!;
            var hudEdge = height - hud.Bottom * hud.Canvas!.ScaleFactor;
            Assert.True(card.YMin >= 0 && card.YMax <= height, $"{screen.Name}: the card {card} leaves the {width}x{height} screen");
            // the card keeps clear of the HUD, or, where it cannot, sits as low as it fits (its shadow and a gap above the edge)
            var scale = hud.Canvas.ScaleFactor;
            var lowest = (12 + 20) * scale;
            Assert.True(card.YMax <= hudEdge + 0.5f || card.YMin <= lowest + 1f,
                $"{screen.Name}: the card {card} covers the HUD (its lower edge at {hudEdge:0}) and could sit lower (to {lowest:0})");
            screen.Hide();
            h.StepSeconds(0.3f);
        }
    }
}
