using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The base of UI controls: interactable or not, with colour tints for the normal, hovered, pressed and disabled
/// states faded on its <see cref="TargetGraphic"/> (its own graphic when not set).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Vector4 currentTint = Vector4.One;
    private bool hovering;
    private int pressCount;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }

    /// <summary>When false the control leaves its graphic's tint alone (a progress bar that only shows a value).</summary>
    public bool ColorTransitions { get; set; } = true;

    public Vector4 NormalColor { get; set; } = Vector4.One;
    public Vector4 HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1);
    public Vector4 PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1);
    public Vector4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds a tint takes to change (real time).</summary>
    public float FadeDuration { get; set; } = 0.08f;

    public bool IsPressed => pressCount > 0;
    public bool IsHovered => hovering;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    protected Vector4 StateColor => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : hovering ? HighlightedColor : NormalColor;

    protected internal override void Awake()
    {
        _ = RectTransform;
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        currentTint = StateColor;
        if (TargetGraphic != null && ColorTransitions) TargetGraphic.Tint = currentTint;
    }

    protected internal override void OnDisable()
    {
        pressCount = 0;
        hovering = false;
        if (TargetGraphic != null) TargetGraphic.Tint = Vector4.One;
    }

    protected internal override void Update()
    {
        if (!ColorTransitions) return;
        var target = StateColor;
        var dt = Time.UnscaledDeltaTime;
        if (FadeDuration <= 0 || dt <= 0) currentTint = target;
        else currentTint = Vector4.Lerp(currentTint, target, Math.Clamp(dt / FadeDuration, 0, 1));
        if (TargetGraphic != null) TargetGraphic.Tint = currentTint;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) pressCount++;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (pressCount > 0) pressCount--;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => hovering = true;
    public virtual void OnPointerExit(PointerEventData eventData) => hovering = false;
}
