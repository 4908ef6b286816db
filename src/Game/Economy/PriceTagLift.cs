using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Lifts a buy pad's price label above the digger while it stands on the pad, so the price stays readable and the
/// digger stays in view as the coins fly in; the label eases back down once the digger steps off. It sits on the
/// label's element beside its <see cref="WorldAnchor"/> and moves it through the anchor's screen offset.
/// </summary>
public sealed class PriceTagLift : Behaviour
{
    /// <summary>The pad whose label this is.</summary>
    public BuyAreaManager? pad;

    /// <summary>Height of the top of the digger (its helmet) above its feet, in world units.</summary>
    public float diggerTop = 1.9f;

    /// <summary>Room left between the digger's top and the label's lower edge, in canvas units.</summary>
    public float gap = 8f;

    /// <summary>How fast the label follows its goal (a rate per second).</summary>
    public float sharpness = 12f;

    /// <summary>The lift now, in canvas units.</summary>
    public float Lift { get; private set; }

    protected override void LateUpdate()
    {
        var anchor = GetComponent<WorldAnchor>();
        var rt = GetComponent<RectTransform>();
        if (anchor == null || rt == null) return;
        var goal = Goal(anchor, rt);
        var t = 1f - MathF.Exp(-sharpness * Time.UnscaledDeltaTime);
        Lift += (goal - Lift) * t;
        if (MathF.Abs(goal - Lift) < 0.5f) Lift = goal;
        anchor.ScreenOffset = anchor.ScreenOffset with { Y = Lift };
    }

    /// <summary>The lift that puts the label's lower edge just above the digger's top on screen; 0 off the pad.</summary>
    private float Goal(WorldAnchor anchor, RectTransform rt)
    {
        var player = PlayerInventoryManager.Instance;
        if (pad == null || !pad.IsPlayerInside || player == null || anchor.Target == null) return 0f;
        var camera = Engine.Camera.MainOf(Runtime);
        if (camera == null) return 0f;
        var screen = Runtime.Screen;
        var top = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0, diggerTop, 0), screen);
        var at = camera.WorldToScreenPoint(anchor.Target.Position + anchor.WorldOffset, screen);
        if (top.Z <= 0 || at.Z <= 0) return 0f;
        var scale = Transform.Parent?.LossyScale.Y ?? 1f;
        if (scale <= 0) return 0f;
        var lowerEdge = at.Y - rt.Size.Y * 0.5f * scale;
        return MathF.Max(0f, top.Y + gap * scale - lowerEdge) / scale;
    }
}
