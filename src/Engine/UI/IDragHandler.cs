namespace Engine.UI;

/// <summary>A dragging pointer moved; called every frame it moves after the drag has begun.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
