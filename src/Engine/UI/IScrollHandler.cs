namespace Engine.UI;

/// <summary>The mouse wheel turned over the element (<see cref="PointerEventData.ScrollDelta"/>).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
