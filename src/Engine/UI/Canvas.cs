using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A screen-space overlay that holds UI elements. Canvases draw over the 3D view in ascending
/// <see cref="SortOrder"/>; pointer hits go to the highest first. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the canvas is laid out at <see cref="ReferenceResolution"/> and scaled to the window, blending between
/// matching the width (0) and the height (1) by <see cref="MatchWidthOrHeight"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortOrder;
    private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 referenceResolution = new(1280, 720);
    private float matchWidthOrHeight = 0.5f;
    private float scaleFactor = 1f;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (owner?.Runtime is { } runtime) UiRegistry.Of(runtime).OrderChanged();
        }
    }

    public CanvasScaleMode ScaleMode { get => scaleMode; set { if (scaleMode != value) { scaleMode = value; layoutDirty = true; } } }
    public Vector2 ReferenceResolution { get => referenceResolution; set { if (referenceResolution != value) { referenceResolution = value; layoutDirty = true; } } }
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { if (matchWidthOrHeight != value) { matchWidthOrHeight = value; layoutDirty = true; } } }

    /// <summary>Canvas units to pixels. Set for constant pixel size; computed from the screen when scaling with it.</summary>
    public float ScaleFactor { get => scaleFactor; set { if (scaleFactor != value) { scaleFactor = value; layoutDirty = true; } } }

    internal int registrationOrder;

    /// <summary>False until the canvas has been laid out since it was last enabled; pointers pass through it until then.</summary>
    internal bool laidOut;

    /// <summary>Something the layout reads changed since the last pass (set by the setters through <see cref="LayoutMarks"/>).</summary>
    internal bool layoutDirty = true;

    /// <summary>True while this canvas's pass runs; <see cref="passStamp"/> tells the elements it has laid out in it.</summary>
    internal bool inLayoutPass;
    internal int passStamp;
    internal bool dirtiedInPass;

    /// <summary>The last pass changed something it had already laid out: laid out again, from the next frame on.</summary>
    private bool passAgain;
    private int passFrame = -1;

    /// <summary>How many layout passes this canvas has run (for tests and benchmarks).</summary>
    public int LayoutPasses { get; private set; }

    /// <summary>True when something the layout reads changed since the canvas was last laid out.</summary>
    public bool IsLayoutDirty => layoutDirty || passAgain;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True for a canvas that has no canvas above it; nested canvases lay out as plain elements.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The size of the canvas in canvas units.</summary>
    public Vector2 Size => RectTransform.Size;

    /// <summary>The scale the canvas has on a screen of the given size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor <= 0 ? 1 : ScaleFactor;
        var w = MathF.Log2(MathF.Max(1, width) / ReferenceResolution.X);
        var h = MathF.Log2(MathF.Max(1, height) / ReferenceResolution.Y);
        var m = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, w + (h - w) * m);
    }

    /// <summary>Fits the canvas to the screen and lays out every element (layout groups, sliders, fitters), changed or not.</summary>
    public void UpdateLayout()
    {
        if (IsDestroyed || Scene == null) return;
        FitToScreen(Runtime.Screen);
        RunPass();
    }

    /// <summary>
    /// Fits the canvas to the screen and lays it out when something it reads changed since its last pass. A canvas its
    /// own pass changed again (nested groups, a fitter in a group) is laid out again in the next frame, not the same one.
    /// </summary>
    public void LayoutIfDirty()
    {
        if (IsDestroyed || Scene == null) return;
        FitToScreen(Runtime.Screen);
        if (layoutDirty || !laidOut || (passAgain && passFrame != Runtime.Time.FrameCount)) RunPass();
    }

    private void RunPass()
    {
        inLayoutPass = true;
        dirtiedInPass = false;
        passStamp++;
        try
        {
            CanvasLayout.Run(this);
        }
        finally
        {
            inLayoutPass = false;
        }
        LayoutPasses++;
        passFrame = Runtime.Time.FrameCount;
        layoutDirty = false;
        passAgain = dirtiedInPass;
        laidOut = true;
    }

    /// <summary>
    /// Lays out every enabled canvas of the runtime that something changed on, then places the world-anchored
    /// elements (which follow the camera every frame). The runtime calls this once a frame, after LateUpdate and before
    /// the host draws; the painter draws that layout and the next frame's pointer events hit it, so what is clicked
    /// is what was shown.
    /// </summary>
    public static void LayoutAll(EngineRuntime runtime)
    {
        var registry = runtime.Services.Get<UiRegistry>();
        if (registry == null) return;
        var canvases = registry.SortedCanvases();
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) canvases[i].LayoutIfDirty();
        registry.PlaceWorldAnchors();
    }

    /// <summary>Fits a root canvas to the runtime's screen now (its size and scale), laying nothing out.</summary>
    public void FitToScreen()
    {
        if (owner?.Scene != null) FitToScreen(Runtime.Screen);
    }

    internal void FitToScreen(ScreenInfo screen)
    {
        if (!IsRootCanvas) return;
        // the player's UI size on top; a canvas of constant pixel size also follows the display's scale factor
        // (one that scales with the screen already does, as a high-DPI window has that many more pixels)
        var ui = screen.UiScale > 0 ? screen.UiScale : 1f;
        var s = ScaleMode == CanvasScaleMode.ScaleWithScreenSize
            ? ScaleFor(screen.Width, screen.Height) * ui
            : ScaleFor(screen.Width, screen.Height) * ui * MathF.Max(1f, screen.DpiScale);
        if (ScaleMode == CanvasScaleMode.ScaleWithScreenSize) ScaleFactor = s;
        var rt = RectTransform;
        var t = Transform;
        var size = new Vector2(screen.Width / s, screen.Height / s);
        if (rt.AnchorMin != new Vector2(0.5f) || rt.AnchorMax != new Vector2(0.5f)) { rt.AnchorMin = new Vector2(0.5f); rt.AnchorMax = new Vector2(0.5f); }
        if (rt.Pivot != new Vector2(0.5f)) rt.Pivot = new Vector2(0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var pos = new Vector3(screen.Width / 2f, screen.Height / 2f, 0);
        if (t.Parent == null)
        {
            // the canvas's own placement is no rectangle setter: a change here marks the canvas itself
            if (t.LocalPosition != pos) { t.LocalPosition = pos; layoutDirty = true; }
            if (t.LocalScale != new Vector3(s, s, 1)) { t.LocalScale = new Vector3(s, s, 1); layoutDirty = true; }
            if (t.LocalRotation != Quaternion.Identity) { t.LocalRotation = Quaternion.Identity; layoutDirty = true; }
        }
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        FitToScreen(Runtime.Screen);
    }

    protected internal override void OnEnable()
    {
        laidOut = false;
        layoutDirty = true;
        UiRegistry.Of(Runtime).Add(this);
        // pointer events start with the first canvas
        EventSystem.Of(Runtime);
    }
    protected internal override void OnDisable() => UiRegistry.Of(Runtime).Remove(this);
}
