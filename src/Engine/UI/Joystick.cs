using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A floating on-screen stick. Its rectangle is the zone that answers: a press there that lands on no other UI
/// brings the stick up where the finger (or the mouse) went down (kept inside the zone and clear of the
/// <see cref="ScreenKeepOut"/> areas), and dragging tilts it from where the press began. WASD, the arrow keys and
/// a gamepad's left stick steer it too. A gamepad's stick shows it at a rest point, mirroring the thumb (this is also
/// how the autoplay shows its steering); keys and the d-pad, which have no tilt to mirror, leave it hidden unless
/// <see cref="ShowForKeys"/>, so it never stands over the digger while the player steers by keyboard.
/// <see cref="Direction"/> is the tilt, each axis in -1..1, zero while untouched. <see cref="PointerDown"/> is
/// raised when steering starts (a press, or the first key), <see cref="PointerUp"/> after it ends, when the
/// direction is zero again. <see cref="Disable"/> zeroes and hides it until <see cref="Enable"/>.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, ILayoutController
{
    private Vector2 pointerDirection;
    private Vector2 deviceDirection;
    private Vector2 shownDirection;
    private int? pointerId;
    private Vector2 grab;
    private bool deviceSteering;
    private bool deviceShown;
    private bool accepting = true;
    private float alpha;
    private CanvasGroup? baseGroup;

    /// <summary>The ring that appears under the finger.</summary>
    public RectTransform? Background { get; set; }

    /// <summary>The knob inside the ring.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>The ring's radius in canvas units: a drag this far is a full tilt.</summary>
    public float Radius { get; set; } = 100f;

    /// <summary>How far the knob travels, as a fraction of the radius (the default knob's edge then stays on the ring).</summary>
    public float HandleRange { get; set; } = 0.5f;

    /// <summary>Tilts shorter than this (0..1) read as zero.</summary>
    public float DeadZone { get; set; }

    /// <summary>Whether keys and the gamepad steer it.</summary>
    public bool UseKeyboardAndGamepad { get; set; } = true;

    /// <summary>Whether the stick also shows while keys or the d-pad steer it (a pointer or a gamepad's stick always shows it).</summary>
    public bool ShowForKeys { get; set; }

    /// <summary>Where the stick shows while a device steers, as a fraction of the zone (0,0 bottom-left).</summary>
    public Vector2 RestPoint { get; set; } = new(0.13f, 0.3f);

    /// <summary>Opacity of the stick while it is shown.</summary>
    public float ShownAlpha { get; set; } = 0.9f;

    public event Action? PointerDown;
    public event Action? PointerUp;

    public Vector2 Direction => !accepting ? Vector2.Zero : pointerId != null ? pointerDirection : deviceDirection;
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>True while a pointer holds the stick or keys steer it.</summary>
    public bool IsSteering => accepting && (pointerId != null || deviceSteering);

    /// <summary>True while the stick is (or is fading in to be) on the screen.</summary>
    public bool IsShown => accepting && (pointerId != null || (deviceSteering && (deviceShown || ShowForKeys)));

    /// <summary>True unless disabled.</summary>
    public bool IsEnabled => accepting;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    internal int CanvasOrder => GetComponentInParent<Canvas>()?.SortOrder ?? 0;

    /// <summary>Shows the stick again and lets it take input.</summary>
    public void Enable()
    {
        accepting = true;
        if (Background != null) Background.SceneObject.SetActive(true);
    }

    /// <summary>Zeroes the input and hides the stick until <see cref="Enable"/>.</summary>
    public void Disable()
    {
        accepting = false;
        pointerId = null;
        pointerDirection = Vector2.Zero;
        deviceDirection = Vector2.Zero;
        deviceSteering = false;
        shownDirection = Vector2.Zero;
        alpha = 0;
        if (baseGroup != null) baseGroup.Alpha = 0;
        if (Background != null) Background.SceneObject.SetActive(false);
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        if (Background == null) BuildDefaultLook();
        baseGroup = Background?.GetComponent<CanvasGroup>() ?? Background?.SceneObject.AddComponent<CanvasGroup>();
        if (baseGroup != null)
        {
            baseGroup.Alpha = 0;
            baseGroup.BlocksRaycasts = false;
        }
    }

    protected internal override void OnEnable() => UiRegistry.Of(Runtime).Add(this);

    protected internal override void OnDisable()
    {
        UiRegistry.Of(Runtime).Remove(this);
        var was = IsSteering;
        pointerId = null;
        pointerDirection = Vector2.Zero;
        deviceDirection = Vector2.Zero;
        deviceSteering = false;
        if (was) PointerUp?.Invoke();
    }

    private void BuildDefaultLook()
    {
        var ring = new SceneObject("Joystick Base", Transform);
        var ringRect = ring.AddComponent<RectTransform>();
        ringRect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(Radius * 2, Radius * 2), new Vector2(0.5f));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = SpriteFactory.JoystickBase(256);
        ringImage.RaycastTarget = false;
        var knob = new SceneObject("Joystick Knob", ring.Transform);
        var knobRect = knob.AddComponent<RectTransform>();
        knobRect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(Radius * 0.95f, Radius * 0.95f), new Vector2(0.5f));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = SpriteFactory.JoystickKnob(192);
        knobImage.RaycastTarget = false;
        Background = ringRect;
        Handle = knobRect;
    }

    internal bool AcceptsPressAt(Vector2 screenPoint) =>
        accepting && IsActiveAndEnabled && pointerId == null && CanvasGroup.AllowsInteraction(SceneObject) && RectTransform.ContainsScreenPoint(screenPoint);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!accepting || pointerId != null) return;
        var wasSteering = deviceSteering;
        deviceSteering = false;
        deviceDirection = Vector2.Zero;
        pointerId = eventData.PointerId;
        pointerDirection = Vector2.Zero;
        PlaceBase(eventData.Position);
        if (!wasSteering) PointerDown?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!accepting || pointerId != eventData.PointerId) return;
        UpdatePointer(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (pointerId != eventData.PointerId) return;
        pointerId = null;
        pointerDirection = Vector2.Zero;
        if (accepting) PointerUp?.Invoke();
    }

    private void UpdatePointer(Vector2 screen)
    {
        if (Background == null) return;
        var center = Background.LocalToScreenPoint(Vector2.Zero);
        var radiusPx = Radius * MathF.Abs(Transform.LossyScale.X);
        if (radiusPx <= 0) return;
        var d = (screen - grab - center) / radiusPx;
        if (d.Length() > 1) d = Vector2.Normalize(d);
        pointerDirection = d.Length() < DeadZone ? Vector2.Zero : d;
    }

    private void PlaceBase(Vector2 screen)
    {
        if (Background == null) return;
        var r = RectTransform.LocalRect;
        var local = RectTransform.ScreenToLocalPoint(screen);
        var m = MathF.Min(Radius, MathF.Min(r.Width, r.Height) / 2);
        local = Vector2.Clamp(local, new Vector2(r.XMin + m, r.YMin + m), new Vector2(MathF.Max(r.XMin + m, r.XMax - m), MathF.Max(r.YMin + m, r.YMax - m)));
        SetBaseLocal(local - r.Center);
        // the ring stays clear of the HUD and the lesson banners, as world labels do
        var keepOut = ScreenKeepOut.Of(Runtime);
        var scale = MathF.Abs(Transform.LossyScale.Y);
        if (keepOut.Areas.Count > 0 && scale > 0)
        {
            var dy = keepOut.VerticalShift(Background.ScreenRect, Runtime.Screen.Height);
            if (dy != 0) SetBaseLocal(local - r.Center + new Vector2(0, dy / scale));
        }
        // a ring moved away from the finger still reads the drag from where the press began
        grab = screen - Background.LocalToScreenPoint(Vector2.Zero);
    }

    private void SetBaseLocal(Vector2 fromCenter)
    {
        if (Background == null) return;
        var mid = new Vector2(0.5f);
        if (Background.AnchorMin != mid) Background.AnchorMin = mid;
        if (Background.AnchorMax != mid) Background.AnchorMax = mid;
        Background.AnchoredPosition = fromCenter;
    }

    /// <summary>Reads keys and the gamepad when no pointer holds the stick; the event system calls this each frame.</summary>
    internal void PollDevices()
    {
        if (!accepting || pointerId != null || !UseKeyboardAndGamepad) return;
        var input = Input;
        var d = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        if (d.Length() > 1) d = Vector2.Normalize(d);
        if (d.Length() < MathF.Max(DeadZone, 0.05f)) d = Vector2.Zero;
        deviceDirection = d;
        // a tilted analog stick is mirrored on the screen; keys and the d-pad alone are not
        deviceShown = d != Vector2.Zero && input.LeftStick.Length() >= MathF.Max(DeadZone, 0.05f);
        if (d != Vector2.Zero && !deviceSteering)
        {
            deviceSteering = true;
            var r = RectTransform.LocalRect;
            SetBaseLocal(new Vector2(r.XMin + r.Width * RestPoint.X, r.YMin + r.Height * RestPoint.Y) - r.Center);
            PointerDown?.Invoke();
        }
        else if (d == Vector2.Zero && deviceSteering)
        {
            deviceSteering = false;
            PointerUp?.Invoke();
        }
    }

    protected internal override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var target = IsShown ? ShownAlpha : 0f;
        alpha = Approach(alpha, target, dt / 0.12f);
        var dir = Direction;
        // the knob follows keys smoothly, and a finger exactly
        shownDirection = pointerId != null ? dir : Vector2.Lerp(shownDirection, dir, Math.Clamp(dt * 18f, 0, 1));
        ApplyLayout();
    }

    public void ApplyLayout()
    {
        if (baseGroup != null && MathF.Abs(baseGroup.Alpha - alpha) > 1e-4f) baseGroup.Alpha = alpha;
        if (Handle != null)
        {
            var p = shownDirection * Radius * HandleRange;
            if (Handle.AnchoredPosition != p) Handle.AnchoredPosition = p;
        }
    }

    private static float Approach(float from, float to, float step) => from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
