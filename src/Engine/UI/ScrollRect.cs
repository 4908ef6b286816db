/*
 * Scrolls by changing Content.AnchoredPosition, whether the request comes from a drag, the wheel,
 * a glide, a scroll bar or a normalized position set from code. Drag, wheel, glide and layout
 * changes pass through Clamp, while SetNormalized computes a position that is already in range;
 * all of them end in UpdateBars. The velocity measured while dragging is what LateUpdate spends
 * once the drag ends. Scroll bars are connected in ApplyLayout, so a newly assigned bar moves the
 * content only after the next layout pass.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>, which defaults to this element) moves
/// inside the viewport by dragging, the mouse wheel and the scroll bars, and is kept from leaving it. Put a
/// <see cref="RectMask"/> on the viewport to clip what lies outside. Positions are normalized 0..1; vertically
/// 1 is the top. The handlers are virtual so a view can refuse dragging.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILayoutController
{
    /// <summary>
    /// Content position and pointer position at the start of the drag. OnDrag works from this pair,
    /// so rounding and clamping do not add up from one event to the next.
    /// </summary>
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;
    private bool dragging;
    /// <summary>
    /// Canvas units per second, averaged over drag events and zeroed by the wheel, the scroll bars
    /// and StopMovement.
    /// </summary>
    private Vector2 velocity;
    /// <summary>
    /// The bars whose events are currently listened to, which can differ from the public properties
    /// until Bind runs.
    /// </summary>
    private Scrollbar? boundVertical;
    private Scrollbar? boundHorizontal;
    /// <summary>
    /// True while UpdateBars writes to the bars, so that a change event raised by this write is not
    /// taken for user input.
    /// </summary>
    private bool updatingBars;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved by one notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Scrollbar? VerticalScrollbar { get; set; }
    public Scrollbar? HorizontalScrollbar { get; set; }

    public Vector2 Velocity => velocity;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
    private RectTransform View => Viewport ?? RectTransform;

    /// <summary>0 at the bottom, 1 at the top of the content.</summary>
    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 at the left, 1 at the right of the content.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        // Each call moves the content along its own axis, so the second does not undo the first.
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// Puts both rectangles in the viewport's local space, relying on Content being a direct child
    /// of it. Local position and scale are applied, rotation is not. Callers check first that
    /// Content is not null.
    /// </summary>
    private (Rect view, Rect content) Bounds()
    {
        var view = View.LocalRect;
        var c = Content!;
        var lp = c.Transform.LocalPosition;
        var s = c.Transform.LocalScale;
        var r = c.LocalRect;
        var content = new Rect(lp.X + r.X * s.X, lp.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
        return (view, content);
    }

    private float Normalized(int axis)
    {
        if (Content == null) return 0;
        var (view, content) = Bounds();
        var extra = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        // With nothing to scroll the division would be by zero or negative, so the answer is left
        // (0) or top (1), the same corner Clamp rests small content in.
        if (extra <= 0.001f) return axis == 0 ? 0 : 1;
        // With a view from 0 to 100 and content 300 high, extra is 200. Content starting at -50
        // gives 50 / 200 = 0.25, and at -200, where the tops meet, it gives 1.
        return axis == 0 ? (view.XMin - content.XMin) / extra : (view.YMin - content.YMin) / extra;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var (view, content) = Bounds();
        value = Math.Clamp(value, 0, 1);
        var extra = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (extra < 0) extra = 0;
        // The inverse of Normalized: for that same content a value of 0.25 puts its lower edge at
        // 0 - 0.25 * 200 = -50. Adding the difference to AnchoredPosition works whatever the
        // anchors and pivot are.
        var targetMin = (axis == 0 ? view.XMin : view.YMin) - value * extra;
        var delta = targetMin - (axis == 0 ? content.XMin : content.YMin);
        Content.AnchoredPosition += axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta);
        UpdateBars();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null) return;
        dragging = true;
        velocity = Vector2.Zero;
        dragStartContent = Content.AnchoredPosition;
        // Measured in the viewport and not in the content, because the content moves under the
        // pointer during the drag.
        dragStartPointer = View.ScreenToLocalPoint(eventData.Position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // An override that refuses OnBeginDrag without calling the base leaves dragging false, and
        // the drag events that follow are then ignored here.
        if (!dragging || Content == null) return;
        var before = Content.AnchoredPosition;
        var delta = View.ScreenToLocalPoint(eventData.Position) - dragStartPointer;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        // Uses the whole distance since the drag began. After pulling past an edge, the pointer
        // has to travel back the same distance before the content follows again.
        Content.AnchoredPosition = dragStartContent + delta;
        Clamp();
        var dt = Time.UnscaledDeltaTime;
        // Half old speed, half new, which evens out jittery events: from rest, 10 units in 0.02 s
        // is 500 per second and gives 250. The position is read after Clamp, so pushing against an
        // edge lets the speed die away. A zero dt is skipped to avoid dividing by it.
        if (dt > 0) velocity = Vector2.Lerp(velocity, (Content.AnchoredPosition - before) / dt, 0.5f);
        UpdateBars();
    }

    /// <summary>
    /// Velocity is left as it is, and LateUpdate carries the glide on from it.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        var d = eventData.ScrollDelta;
        var move = Vector2.Zero;
        if (Vertical) move.Y = -d.Y * ScrollSensitivity;
        // A view that scrolls horizontally but not vertically adds the ordinary wheel to the
        // sideways one, so a plain mouse can still scroll it.
        if (Horizontal) move.X = (Vertical ? d.X : d.X + d.Y) * -ScrollSensitivity;
        velocity = Vector2.Zero;
        Content.AnchoredPosition += move;
        Clamp();
        UpdateBars();
    }

    protected internal override void LateUpdate()
    {
        if (Content == null || dragging || !Inertia) return;
        var dt = Time.UnscaledDeltaTime;
        if (velocity.LengthSquared() < 1f) { velocity = Vector2.Zero; return; }
        // Raising the rate to dt makes the slowdown independent of frame rate: at 0.135, a speed
        // of 600 is 81 after one second, however many frames that took.
        velocity *= MathF.Pow(DecelerationRate, dt);
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition += velocity * dt;
        Clamp();
        var moved = Content.AnchoredPosition - before;
        // An axis that did not move was held by Clamp at an edge, so its speed is dropped while
        // the other axis may glide on.
        if (MathF.Abs(moved.X) < 1e-4f) velocity.X = 0;
        if (MathF.Abs(moved.Y) < 1e-4f) velocity.Y = 0;
        UpdateBars();
    }

    public void ApplyLayout()
    {
        if (Content == null) return;
        // Size first, position second: the fitter may resize the content, and Clamp and the bar
        // sizes must see the new rectangle.
        Content.GetComponent<ContentSizeFitter>()?.ApplyLayout();
        Content.Sync();
        Clamp();
        Bind();
        UpdateBars();
    }

    /// <summary>Keeps the content covering the viewport; content smaller than the view sits at its top-left.</summary>
    private void Clamp()
    {
        var (view, content) = Bounds();
        var offset = Vector2.Zero;
        // Per axis, content that fits is pinned to the top or left; larger content is moved just
        // enough to close a gap at one edge. A view top at 100 with the content's top at 80 gives
        // an offset of +20. The Horizontal and Vertical switches are not consulted.
        if (content.Height <= view.Height) offset.Y = view.YMax - content.YMax;
        else if (content.YMax < view.YMax) offset.Y = view.YMax - content.YMax;
        else if (content.YMin > view.YMin) offset.Y = view.YMin - content.YMin;
        if (content.Width <= view.Width) offset.X = view.XMin - content.XMin;
        else if (content.XMin > view.XMin) offset.X = view.XMin - content.XMin;
        else if (content.XMax < view.XMax) offset.X = view.XMax - content.XMax;
        // Differences of rounding size are ignored, so content at rest is not rewritten on each
        // call.
        if (MathF.Abs(offset.X) > 1e-4f || MathF.Abs(offset.Y) > 1e-4f) Content!.AnchoredPosition += offset;
    }

    private void Bind()
    {
        // Runs on each layout pass, so the comparison keeps the listener from being added twice; a
        // replaced bar is released before the new one is connected.
        if (boundVertical != VerticalScrollbar)
        {
            boundVertical?.OnValueChanged.RemoveListener(OnVerticalBar);
            boundVertical = VerticalScrollbar;
            boundVertical?.OnValueChanged.AddListener(OnVerticalBar);
        }
        if (boundHorizontal != HorizontalScrollbar)
        {
            boundHorizontal?.OnValueChanged.RemoveListener(OnHorizontalBar);
            boundHorizontal = HorizontalScrollbar;
            boundHorizontal?.OnValueChanged.AddListener(OnHorizontalBar);
        }
    }

    private void OnVerticalBar(float v)
    {
        if (updatingBars) return;
        // Stops a glide left over from an earlier drag, which would otherwise pull the content
        // away from where the bar put it.
        velocity = Vector2.Zero;
        SetNormalized(1, v);
    }

    private void OnHorizontalBar(float v)
    {
        if (updatingBars) return;
        velocity = Vector2.Zero;
        SetNormalized(0, v);
    }

    private void UpdateBars()
    {
        if (Content == null) return;
        updatingBars = true;
        try
        {
            var (view, content) = Bounds();
            if (VerticalScrollbar != null)
            {
                // The handle covers the visible share of the content, 100 / 300 = 0.33, but at
                // least 0.05 so that it can still be grabbed in very long content.
                VerticalScrollbar.Size = content.Height <= 0 ? 1 : Math.Clamp(view.Height / content.Height, 0.05f, 1);
                VerticalScrollbar.SetValueWithoutNotify(Normalized(1));
            }
            if (HorizontalScrollbar != null)
            {
                HorizontalScrollbar.Size = content.Width <= 0 ? 1 : Math.Clamp(view.Width / content.Width, 0.05f, 1);
                HorizontalScrollbar.SetValueWithoutNotify(Normalized(0));
            }
        }
        finally
        {
            // Reset even when a bar throws; a flag left at true would make the view ignore its
            // scroll bars from then on.
            updatingBars = false;
        }
    }
}
