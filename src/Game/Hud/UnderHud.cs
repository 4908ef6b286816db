using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Moves a card down into the room under the scene's HUD, so the HUD (the chapter's bar filling on a win) stays in
/// view above it: the card is centred in that room, or lowered as far as it still fits above the screen's bottom
/// edge. It sits on a stretched group that holds the card (and its shadow); <see cref="extent"/> is the card's size.
/// </summary>
public sealed class UnderHud : Behaviour
{
    /// <summary>The card's size in canvas units (with its shadow).</summary>
    public Vector2 extent;

    /// <summary>Room kept between the card and the screen's bottom edge, in canvas units.</summary>
    public float gap = 12f;

    private HudLayout? layout;

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || Scene == null) return;
        if (layout == null || layout.IsDestroyed) layout = HudLayout.Of(Scene);
        var height = rt.ParentRect?.Size.Y ?? 0f;
        var hud = layout?.Bottom ?? 0f;
        var drop = 0f;
        if (height > 0 && hud > 0)
        {
            var room = MathF.Max(0f, height / 2 - extent.Y / 2 - gap);
            drop = MathF.Min(hud / 2, room);
        }
        var at = new Vector2(0, -drop);
        if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
    }
}
