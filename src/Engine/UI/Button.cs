namespace Engine.UI;

/// <summary>
/// A clickable control: a press and release on it (mouse or touch, without dragging away) raises
/// <see cref="OnClick"/> when it is interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        Clicked();
    }

    /// <summary>Raises <see cref="OnClick"/> as a click would (keyboard shortcuts, tests).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) Clicked();
    }

    private void Clicked()
    {
        if (Scene != null) EventSystem.Of(Runtime).RaiseClicked(this);
        OnClick.Invoke();
    }
}
