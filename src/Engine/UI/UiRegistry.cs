namespace Engine.UI;

/// <summary>The enabled canvases and joysticks of a runtime, so the UI never has to search the scenes.</summary>
internal sealed class UiRegistry
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas>[] sortedRing = [[], [], [], []];
    private int sortedNext;
    private readonly List<Joystick> joysticks = [];
    private int order;
    private Camera? mainCamera;
    private int cameraFrame = -1000;

    public static UiRegistry Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new UiRegistry());

    public void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = order++;
        canvases.Add(c);
    }

    public void Remove(Canvas c) => canvases.Remove(c);
    public void Add(Joystick j) { if (!joysticks.Contains(j)) joysticks.Add(j); }
    public void Remove(Joystick j) => joysticks.Remove(j);

    public IReadOnlyList<Joystick> Joysticks => joysticks;

    internal List<Joystick> JoystickList => joysticks;

    /// <summary>Root canvases that are drawn, lowest sort order first (ties: first enabled first).</summary>
    /// <remarks>
    /// The list is the registry's own, taken in turn from a ring of a few, so the several asks of a frame (layout,
    /// painting, pointer) allocate nothing and a walk of one answer outlives the next asks: read it, never keep it.
    /// </remarks>
    public List<Canvas> SortedCanvases()
    {
        var list = sortedRing[sortedNext];
        sortedNext = (sortedNext + 1) % sortedRing.Length;
        list.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) list.Add(c);
        list.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registrationOrder.CompareTo(b.registrationOrder));
        return list;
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
