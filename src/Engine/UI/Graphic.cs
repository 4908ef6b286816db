using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws: an image or a label. <see cref="Color"/> is RGBA in 0..1; <see cref="Tint"/> is
/// multiplied on top by buttons and other transitions. A raycast target takes pointer hits over its rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>A colour multiplied over <see cref="Color"/>, set by selectable transitions.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Colour and tint together, as drawn before canvas-group alpha.</summary>
    public Vector4 DrawColor => Color * Tint;

    protected internal override void Awake() => _ = RectTransform;

    // a label or image switched on or off changes the preferred size a group or fitter reads
    protected internal override void OnEnable() => LayoutMarks.MarkPreferred(Transform);

    protected internal override void OnDisable() => LayoutMarks.MarkPreferred(Transform);

    /// <summary>Marks the canvas when this graphic's preferred size feeds a layout (a group above, a fitter beside).</summary>
    protected void PreferredSizeChanged()
    {
        if (owner != null) LayoutMarks.MarkPreferred(Transform);
    }
}
