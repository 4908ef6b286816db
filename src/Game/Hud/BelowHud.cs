using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Keeps an element centred just under the scene's HUD, however many rows the HUD takes at this window shape (or, with
/// <see cref="atBottom"/>, at the bottom of the screen), and keeps world labels out from under it while it shows. Its
/// parent must fill its canvas.
/// </summary>
public sealed class BelowHud : Behaviour
{
    /// <summary>Gap under the HUD (or above the screen's bottom edge), in canvas units.</summary>
    public float gap = 14f;

    /// <summary>Sit at the bottom of the screen instead, clear of the top where the HUD and the level's far side are.</summary>
    public bool atBottom;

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
        var edge = new Vector2(0.5f, atBottom ? 0f : 1f);
        if (rt.AnchorMin != edge || rt.AnchorMax != edge) rt.AnchorMin = rt.AnchorMax = edge;
        if (rt.Pivot != edge) rt.Pivot = edge;
        var at = atBottom ? new Vector2(0, gap) : new Vector2(0, -((layout?.Bottom ?? 100f) + gap));
        if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
    }
}
