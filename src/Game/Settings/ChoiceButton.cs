using Engine.UI;

namespace Delvrun;

/// <summary>
/// A choice shown as "&lt;  value  &gt;": a click on its left half steps back through the choices, a click on its
/// right half steps forward. <see cref="Direction"/> says which while <see cref="Button.OnClick"/> runs (a press
/// with no pointer, such as <see cref="Button.Press"/>, steps forward).
/// </summary>
public sealed class ChoiceButton : Button
{
    /// <summary>-1 for a click on the left half, +1 otherwise.</summary>
    public int Direction { get; private set; } = 1;

    public override void OnPointerClick(PointerEventData eventData)
    {
        var rect = RectTransform;
        Direction = rect.ScreenToLocalPoint(eventData.Position).X < rect.LocalRect.Center.X ? -1 : 1;
        try
        {
            base.OnPointerClick(eventData);
        }
        finally
        {
            Direction = 1;
        }
    }
}
