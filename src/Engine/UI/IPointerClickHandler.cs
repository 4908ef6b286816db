namespace Engine.UI;

/// <summary>A pointer went down and up on the element without dragging away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
