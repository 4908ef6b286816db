/*
 * Keeps a value and a handle size, and places the handle purely through its anchors in the track,
 * its parent rectangle. The value runs over the free part of the track, 1 - size, so the handle
 * stays inside at both ends. Pointer input goes through MoveHandleTo, which inverts that mapping
 * and sets Value, which in turn lays out the handle and notifies listeners.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A scroll bar: a handle of <see cref="Size"/> (0..1 of the track) at <see cref="Value"/> (0..1; for a
/// vertical bar 1 is the top). Dragging the handle or pressing the track moves it and raises <see cref="OnValueChanged"/>.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, ILayoutController
{
    private float value;
    private float size = 0.2f;
    /// <summary>
    /// Pointer minus handle centre when the handle was pressed, in track units; subtracting it
    /// during a drag keeps the handle from jumping to centre on the pointer.
    /// </summary>
    private Vector2 dragOffset;

    public RectTransform? HandleRect { get; set; }
    public bool Vertical { get; set; } = true;

    public UiValueEvent<float> OnValueChanged { get; private set; } = new();

    public float Value { get => value; set => Set(value, true); }

    public float Size { get => size; set { size = Math.Clamp(value, 0, 1); ApplyLayout(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(float.IsNaN(v) ? 0 : v, 0, 1);
        // An unchanged value ends here, without layout or event. The field is written before the
        // event, so listeners read the new value.
        if (v == value) return;
        value = v;
        ApplyLayout();
        if (notify) OnValueChanged.Invoke(v);
    }

    public void ApplyLayout()
    {
        if (HandleRect == null) return;
        // Size 0.2 at value 0.5 gives anchors 0.4 to 0.6; at value 1 they are 0.8 to 1.
        var start = value * (1 - size);
        Vector2 min, max;
        if (Vertical) { min = new Vector2(0, start); max = new Vector2(1, start + size); }
        else { min = new Vector2(start, 0); max = new Vector2(start + size, 1); }
        if (HandleRect.AnchorMin != min) HandleRect.AnchorMin = min;
        if (HandleRect.AnchorMax != max) HandleRect.AnchorMax = max;
        if (HandleRect.SizeDelta != Vector2.Zero) HandleRect.SizeDelta = Vector2.Zero;
        if (HandleRect.AnchoredPosition != Vector2.Zero) HandleRect.AnchoredPosition = Vector2.Zero;
    }

    private RectTransform Track => HandleRect?.ParentRect ?? RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        dragOffset = Vector2.Zero;
        if (HandleRect != null && HandleRect.ContainsScreenPoint(eventData.Position))
        {
            var local = Track.ScreenToLocalPoint(eventData.Position);
            dragOffset = local - HandleCenter();
            return;
        }
        MoveHandleTo(Track.ScreenToLocalPoint(eventData.Position));
    }

    /// <summary>
    /// Nothing to do, as the offset was already taken in OnPointerDown.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) MoveHandleTo(Track.ScreenToLocalPoint(eventData.Position) - dragOffset);
    }

    private Vector2 HandleCenter()
    {
        var r = Track.LocalRect;
        var c = value * (1 - size) + size / 2;
        return Vertical ? new Vector2(r.Center.X, r.YMin + r.Height * c) : new Vector2(r.XMin + r.Width * c, r.Center.Y);
    }

    private void MoveHandleTo(Vector2 localCenter)
    {
        var r = Track.LocalRect;
        var length = (Vertical ? r.Height : r.Width) * (1 - size);
        // A full-size handle or an empty track leaves no room to move and nothing to divide by.
        if (length <= 0) return;
        var from = Vertical ? localCenter.Y - r.YMin : localCenter.X - r.XMin;
        var full = Vertical ? r.Height : r.Width;
        // On a track of 200 with size 0.2, a centre at 100 gives (100 - 20) / 160 = 0.5. Set
        // clamps results beyond the ends.
        Value = (from - full * size / 2) / length;
    }
}
