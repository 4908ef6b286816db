namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel times <see cref="Canvas.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps its reference resolution and scales with the window.</summary>
    ScaleWithScreenSize,
}
