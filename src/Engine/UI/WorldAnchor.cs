using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Keeps a UI element over a point of the 3D world (a price label over a buy pad, a balloon over the player):
/// each layout pass the point is projected through the camera (the main one unless set) and the element moved
/// there. Behind the camera the element is hidden (drawing and pointer hits) until the point comes back in front.
/// </summary>
public sealed class WorldAnchor : Behaviour, ILayoutController
{
    /// <summary>The object to follow; when null <see cref="WorldPosition"/> is used.</summary>
    public Transform? Target { get; set; }

    public Vector3 WorldPosition { get; set; }

    /// <summary>Added to the followed point in world units (lift a label above a pad).</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Added on screen after projecting, in canvas units.</summary>
    public Vector2 ScreenOffset { get; set; }

    public Camera? Camera { get; set; }

    public bool HideWhenBehindCamera { get; set; } = true;

    /// <summary>Moves the element up or down out of the <see cref="ScreenKeepOut"/> areas (the HUD, hint banners).</summary>
    public bool KeepClear { get; set; }

    /// <summary>True when the point was behind the camera at the last placement.</summary>
    public bool IsBehindCamera { get; private set; }

    protected internal override void LateUpdate() => ApplyLayout();

    // placed again by every frame's layout step, after the canvases, whether or not its canvas changed
    protected internal override void OnEnable() => UiRegistry.Of(Runtime).Add(this);

    protected internal override void OnDisable() => UiRegistry.Of(Runtime).Remove(this);

    public void ApplyLayout()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        if (Target is { IsDestroyed: true }) Target = null;
        var cam = Camera is { IsDestroyed: false } c ? c : UiRegistry.Of(Runtime).MainCamera(Runtime);
        if (cam == null) return;
        var world = (Target?.Position ?? WorldPosition) + WorldOffset;
        var screen = cam.WorldToScreenPoint(world, Runtime.Screen);
        IsBehindCamera = screen.Z <= 0;
        rt.Culled = HideWhenBehindCamera && IsBehindCamera;
        if (IsBehindCamera) return;
        var scale = Transform.Parent?.LossyScale ?? Vector3.One;
        var p = new Vector3(screen.X + ScreenOffset.X * scale.X, screen.Y + ScreenOffset.Y * scale.Y, Transform.Position.Z);
        if (Vector3.DistanceSquared(Transform.Position, p) > 1e-6f) Transform.Position = p;
        rt.Sync();
        if (!KeepClear) return;
        var keepOut = ScreenKeepOut.Of(Runtime);
        if (keepOut.Areas.Count == 0) return;
        var dy = keepOut.VerticalShift(rt.ScreenRect, Runtime.Screen.Height);
        if (dy == 0) return;
        Transform.Position = p with { Y = p.Y + dy };
        rt.Sync();
    }
}
