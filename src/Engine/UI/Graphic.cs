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
}
