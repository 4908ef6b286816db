using Engine.UI;

namespace Corvane.ZuntUtils;

/// <summary>A scroll view that ignores drag gestures, so it scrolls only through its scroll bar and the wheel.</summary>
public class NoDragScrollRect : ScrollRect
{
    public override void OnBeginDrag(PointerEventData eventData) { }

    public override void OnDrag(PointerEventData eventData) { }

    public override void OnEndDrag(PointerEventData eventData) { }
}
