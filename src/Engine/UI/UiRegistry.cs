namespace Engine.UI;

/// <summary>The enabled canvases and joysticks of a runtime, so the UI never has to search the scenes.</summary>
internal sealed class UiRegistry
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas>[] sortedRing = [[], [], [], []];
    private int sortedNext;
    private List<Canvas>? sorted;
    private readonly List<Joystick> joysticks = [];
    private readonly List<WorldAnchor> anchors = [];
    private int order;
    private Camera? mainCamera;
    private int cameraFrame = -1000;

    public static UiRegistry Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new UiRegistry());

    public void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = order++;
        canvases.Add(c);
        sorted = null;
    }

    public void Remove(Canvas c)
    {
        if (canvases.Remove(c)) sorted = null;
    }

    /// <summary>A canvas's sort order changed, or a UI object moved in the hierarchy (a canvas may have become nested): sort again at the next ask.</summary>
    public void OrderChanged() => sorted = null;

    public void Add(WorldAnchor a)
    {
        if (!anchors.Contains(a)) anchors.Add(a);
    }

    public void Remove(WorldAnchor a) => anchors.Remove(a);

    /// <summary>Places every enabled world-anchored element over its point (a copy is walked: placing may enable or disable some).</summary>
    public void PlaceWorldAnchors()
    {
        if (anchors.Count == 0) return;
        using var snapshot = new Snapshot<WorldAnchor>(anchors);
        foreach (var a in snapshot.Items)
        {
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.ApplyLayout();
            }
            catch (Exception ex)
            {
                a.Runtime.Lifecycle.Report(a, nameof(ILayoutController.ApplyLayout), ex);
            }
        }
    }
    public void Add(Joystick j) { if (!joysticks.Contains(j)) joysticks.Add(j); }
    public void Remove(Joystick j) => joysticks.Remove(j);

    public IReadOnlyList<Joystick> Joysticks => joysticks;

    internal List<Joystick> JoystickList => joysticks;

    /// <summary>The enabled root canvases, lowest sort order first (ties: first enabled first); a walker skips one no longer <see cref="Behaviour.IsActiveAndEnabled"/>.</summary>
    /// <remarks>
    /// The list is the registry's own, sorted again only after a canvas was added, removed or reordered (or a UI
    /// object moved in the hierarchy); a new sort fills the next list of a ring of a few, so a walk of one answer
    /// outlives a change made during it: read it, never keep it.
    /// </remarks>
    public List<Canvas> SortedCanvases()
    {
        if (sorted != null) return sorted;
        var list = sortedRing[sortedNext];
        sortedNext = (sortedNext + 1) % sortedRing.Length;
        list.Clear();
        foreach (var c in canvases)
            if (c.IsRootCanvas) list.Add(c);
        list.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registrationOrder.CompareTo(b.registrationOrder));
        sorted = list;
        return list;
    }

    /// <summary>
    /// Empties the ring's older lists, which may still hold canvases since removed (and through them a whole scene
    /// gone). Only between walks: a scene load calls it at the end of a frame.
    /// </summary>
    public void ForgetOldSorts()
    {
        foreach (var list in sortedRing)
            if (list != sorted) list.Clear();
    }

    /// <summary>The main camera, looked up again when the one held is gone or every half second of frames.</summary>
    public Camera? MainCamera(EngineRuntime runtime)
    {
        var frame = runtime.Time.FrameCount;
        if (mainCamera == null || !mainCamera.IsActiveAndEnabled || frame - cameraFrame > 30 || frame < cameraFrame)
        {
            mainCamera = Camera.MainOf(runtime);
            cameraFrame = frame;
        }
        return mainCamera;
    }
}
