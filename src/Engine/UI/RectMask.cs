namespace Engine.UI;

/// <summary>Clips the element's children to its rectangle, for drawing and for pointer hits (a scroll view's viewport).</summary>
public sealed class RectMask : Behaviour
{
}
