using System.Numerics;
using Engine.UI;

namespace Engine.Raylib.Ui;

/// <summary>
/// Everything an outlined or shadowed label's pixels depend on, but where it sits by whole pixels: its layout (text,
/// size, style and rectangle, through the layout's build count), the linear part of its transform, the fraction of
/// a pixel its origin sits at, its outline, shadow and colours, and the opacity it is drawn with. Two frames with the
/// same look draw the same pixels, moved by a whole number of pixels.
/// </summary>
internal readonly record struct LabelLook(
    TextLayout Layout, int LayoutVersion, Vector4 Linear, Vector2 Fraction, float Outline, Vector2 Shadow,
    Vector4 Color, Vector4 Tint, Vector4 OutlineColor, Vector4 ShadowColor, float Alpha)
{
    /// <summary>Where the label's origin lies on the screen (y down) under its transform.</summary>
    public static Vector2 Origin(Matrix4x4 m, int screenHeight) => new(m.M41, screenHeight - m.M42);

    public static LabelLook Of(Label label, Matrix4x4 m, int screenHeight, float outline, Vector2 shadow, float alpha)
    {
        var layout = label.Layout;
        var origin = Origin(m, screenHeight);
        var fraction = origin - new Vector2(MathF.Floor(origin.X), MathF.Floor(origin.Y));
        return new LabelLook(layout, layout.Version, new Vector4(m.M11, m.M12, m.M21, m.M22), fraction, outline, shadow,
            label.Color, label.Tint, label.OutlineColor, label.ShadowColor, alpha);
    }
}
