using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the runtime's mouse and touches into pointer events on UI elements. Each frame, right after input is
/// sampled, it finds the topmost raycast target under each pointer in the layout the last frame drew (a canvas not
/// laid out since it was enabled has not been seen, and lets pointers through) (canvases by sort order, later siblings over
/// earlier ones; canvas groups that do not block raycasts and clipping masks let pointers through), then sends
/// down, up, click, begin-drag, drag, end-drag, enter, exit and scroll events to the nearest handler at or above
/// that target. Touches take precedence: the mouse is read only while no finger is down.
/// A press that hits no UI goes to an enabled joystick whose zone holds it.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineRuntime runtime;
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly Dictionary<int, SceneObject?> hovered = [];
    private readonly List<int> scratchIds = [];
    private readonly List<SceneObject> oldChainList = [];
    private readonly List<SceneObject> newChainList = [];
    private readonly PointerEventData hoverData = new();

    private EventSystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.InputSampled += Process;
    }

    /// <summary>The event system of a runtime, made on first use.</summary>
    public static EventSystem Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new EventSystem(r));

    /// <summary>Raised for every button of the runtime that is clicked or pressed (the game's UI sounds listen).</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>When false no pointer events are sent (pointers in progress are dropped).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>True when the mouse or any finger is over a UI raycast target (or holds a press that began on one).</summary>
    public bool IsPointerOverUI()
    {
        foreach (var (_, o) in hovered) if (o != null) return true;
        foreach (var (_, p) in pointers) if (p.RawPointerPress != null && !IsJoystick(p.RawPointerPress)) return true;
        return false;
    }

    /// <summary>True when that pointer (mouse: <see cref="PointerEventData.MouseId"/>, a finger id) is over a UI raycast target.</summary>
    public bool IsPointerOverUI(int pointerId) => hovered.TryGetValue(pointerId, out var o) && o != null;

    /// <summary>True when a screen point lies over a UI raycast target.</summary>
    public bool IsPointOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint) => UiRaycaster.Raycast(runtime, screenPoint);

    /// <summary>Sends this frame's events. Called by the runtime after sampling input.</summary>
    public void Process()
    {
        var registry = UiRegistry.Of(runtime);
        if (!Enabled)
        {
            pointers.Clear();
            hovered.Clear();
            return;
        }
        var input = runtime.Input;

        var touchActive = input.TouchCount > 0;
        foreach (var id in pointers.Keys) if (id != PointerEventData.MouseId) touchActive = true;

        if (touchActive)
        {
            if (pointers.TryGetValue(PointerEventData.MouseId, out var mouse)) Release(mouse, mouse.Position);
            SetHover(PointerEventData.MouseId, null, null);
            foreach (var t in input.Touches)
            {
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                        if (pointers.TryGetValue(t.FingerId, out var stale)) Release(stale, stale.Position);
                        Press(t.FingerId, t.Position);
                        break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary:
                        if (pointers.TryGetValue(t.FingerId, out var held)) Move(held, t.Position);
                        else Press(t.FingerId, t.Position);
                        break;
                    default:
                        if (pointers.TryGetValue(t.FingerId, out var up)) Release(up, t.Position);
                        break;
                }
            }
            // fingers that vanished without an end
            scratchIds.Clear();
            foreach (var id in pointers.Keys)
                if (id != PointerEventData.MouseId && !input.Touches.Any(t => t.FingerId == id)) scratchIds.Add(id);
            foreach (var id in scratchIds) Release(pointers[id], pointers[id].Position);
        }
        else
        {
            var pos = input.MousePosition;
            var hit = Raycast(pos);
            pointers.TryGetValue(PointerEventData.MouseId, out var data);
            SetHover(PointerEventData.MouseId, hit, data);
            if (data == null && input.GetMouseButton(0) && input.GetMouseButtonDown(0)) Press(PointerEventData.MouseId, pos, hit);
            else if (data != null && !input.GetMouseButton(0)) Release(data, pos);
            else if (data != null) Move(data, pos);
            var scroll = input.MouseScrollDelta;
            if (scroll != Vector2.Zero && hit != null)
            {
                var target = FindHandler<IScrollHandler>(hit);
                if (target != null)
                {
                    var e = new PointerEventData { PointerId = PointerEventData.MouseId, Position = pos, ScrollDelta = scroll, PointerCurrentRaycast = hit };
                    Send<IScrollHandler>(target, e, static (h, d) => h.OnScroll(d));
                }
            }
        }

        // a copy in a pooled array, as a poll may enable or disable joysticks; no delegate made a frame
        using var joysticks = new Snapshot<Joystick>(registry.JoystickList);
        foreach (var j in joysticks.Items)
        {
            if (!j.IsActiveAndEnabled) continue;
            try
            {
                j.PollDevices();
            }
            catch (Exception ex)
            {
                runtime.Lifecycle.Report(j, nameof(Joystick.PollDevices), ex);
            }
        }
    }

    private void Press(int id, Vector2 pos, SceneObject? hit = null)
    {
        hit ??= Raycast(pos);
        var target = hit ?? JoystickAt(pos);
        var data = new PointerEventData
        {
            PointerId = id,
            Position = pos,
            PressPosition = pos,
            PointerCurrentRaycast = hit,
            RawPointerPress = target,
            EligibleForClick = true,
            IsPressed = true,
        };
        pointers[id] = data;
        if (id != PointerEventData.MouseId) SetHover(id, hit, data);
        if (target == null) return;
        var down = FindHandler<IPointerDownHandler>(target);
        if (down != null) Send<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = down ?? FindHandler<IPointerClickHandler>(target);
        data.PointerDrag = FindHandler<IDragHandler>(target);
    }

    private void Move(PointerEventData data, Vector2 pos)
    {
        data.Delta = pos - data.Position;
        data.Position = pos;
        var hit = Raycast(pos);
        data.PointerCurrentRaycast = hit;
        if (data.PointerId != PointerEventData.MouseId) SetHover(data.PointerId, hit, data);
        if (data.PointerDrag == null || !Alive(data.PointerDrag)) return;
        if (!data.IsDragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
        {
            data.IsDragging = true;
            Send<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                // the drag belongs to something else (a scroll view around a button): the press is over
                Send<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        if (data.IsDragging && data.Delta != Vector2.Zero) Send<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data, Vector2 pos)
    {
        if (pos != data.Position) Move(data, pos);
        data.IsPressed = false;
        var hit = Raycast(pos);
        var target = hit ?? (data.RawPointerPress != null && IsJoystick(data.RawPointerPress) ? data.RawPointerPress : null);
        if (data.PointerPress != null && Alive(data.PointerPress))
        {
            Send<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            var click = target == null ? null : FindHandler<IPointerClickHandler>(target);
            if (click != null && click == data.PointerPress && data.EligibleForClick)
                Send<IPointerClickHandler>(click, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.IsDragging && data.PointerDrag != null && Alive(data.PointerDrag))
            Send<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.IsDragging = false;
        pointers.Remove(data.PointerId);
        if (data.PointerId != PointerEventData.MouseId) SetHover(data.PointerId, null, data);
    }

    /// <summary>Sends exit events to what the pointer left and enter events to what it came over.</summary>
    private void SetHover(int id, SceneObject? now, PointerEventData? data)
    {
        hovered.TryGetValue(id, out var before);
        if (before == now) return;
        if (now == null) hovered.Remove(id);
        else hovered[id] = now;
        PointerEventData e;
        if (data != null) e = data;
        else
        {
            // the mouse hovering with no button down: one event object, filled afresh for every change
            e = hoverData;
            e.Reset(id, runtime.Input.MousePosition);
        }
        // chains kept by the system, as the pointer crosses elements every few frames while things move under it
        var oldChain = Chain(before, oldChainList);
        var newChain = Chain(now, newChainList);
        foreach (var o in oldChain)
            if (!newChain.Contains(o) && Alive(o)) Send<IPointerExitHandler>(o, e, static (h, d) => h.OnPointerExit(d), false);
        foreach (var o in newChain)
            if (!oldChain.Contains(o)) Send<IPointerEnterHandler>(o, e, static (h, d) => h.OnPointerEnter(d), false);
    }

    private static List<SceneObject> Chain(SceneObject? so, List<SceneObject> list)
    {
        list.Clear();
        for (var t = so?.Transform; t != null; t = t.Parent) list.Add(t.SceneObject);
        return list;
    }

    private SceneObject? JoystickAt(Vector2 pos)
    {
        Joystick? best = null;
        foreach (var j in UiRegistry.Of(runtime).Joysticks)
            if (j.AcceptsPressAt(pos) && (best == null || j.CanvasOrder >= best.CanvasOrder)) best = j;
        return best?.SceneObject;
    }

    private static bool IsJoystick(SceneObject so) => so.GetComponent<Joystick>() != null;

    private static bool Alive(SceneObject so) => !so.IsDestroyed && so.ActiveInHierarchy;

    /// <summary>The nearest object at or above <paramref name="from"/> with an active handler of the type.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            foreach (var c in so.Components)
                if (c is T && c is Behaviour { IsActiveAndEnabled: true }) return so;
        }
        return null;
    }

    /// <summary>Calls every active handler of the type on the target (a copy of its components is walked, as a handler may add or remove some).</summary>
    private void Send<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call, bool onlyActive = true) where T : class
    {
        if (onlyActive && !Alive(target)) return;
        using var components = new Snapshot<Component>(target.components);
        foreach (var c in components.Items)
        {
            if (c is not T h || c is not Behaviour { IsActiveAndEnabled: true } b) continue;
            // one faulty handler must not stop the frame: its exception is reported like a failing hook's
            try
            {
                call(h, data);
            }
            catch (Exception ex)
            {
                runtime.Lifecycle.Report(b, typeof(T).Name, ex);
            }
        }
    }
}
