using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Keeps an element centred just under the scene's HUD, however many rows the HUD takes at this window shape, and
/// keeps world labels out from under it while it shows. Its parent must fill its canvas.
/// </summary>
public sealed class BelowHud : Behaviour
{
    /// <summary>Gap under the HUD, in canvas units.</summary>
    public float gap = 14f;

    private HudLayout? layout;

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || Scene == null) return;
        if (layout == null || layout.IsDestroyed)
        {
            layout = HudLayout.Of(Scene);
            layout?.KeepOut(rt);
        }
        var top = (layout?.Bottom ?? 100f) + gap;
        if (rt.AnchorMin != new Vector2(0.5f, 1f)) rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        if (rt.Pivot != new Vector2(0.5f, 1f)) rt.Pivot = new Vector2(0.5f, 1f);
        var at = new Vector2(0, -top);
        if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
    }
}
