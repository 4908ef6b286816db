using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Shrinks its (stretched, centred) rectangle, and so everything on it, until <see cref="extent"/> canvas units fit
/// inside the canvas: a card laid out for the default UI size stays whole on a small window or at a large UI size.
/// It never grows past its own size.
/// </summary>
public sealed class FitInCanvas : Behaviour
{
    /// <summary>The size, in canvas units at scale 1, that must stay inside the canvas.</summary>
    public Vector2 extent;

    protected override void Update() => Fit();

    public void Fit()
    {
        if (extent.X <= 0 || extent.Y <= 0) return;
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var room = canvas.Size;
        var fit = MathF.Min(1f, MathF.Min(room.X / extent.X, room.Y / extent.Y));
        var scale = new Vector3(fit, fit, 1);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
