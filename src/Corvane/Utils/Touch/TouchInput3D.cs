/*
 * Turns the single pointer into world points. Each frame PointerSource picks the callback, Project
 * casts the ray, and the point is stored before the matching event is raised, so listeners find it
 * through the static getters. Listeners subscribe through the static Add and Remove methods; the
 * lists are static, so a listener stays subscribed after this component is destroyed, until it is
 * removed.
 */
using System.Numerics;
using Engine;

namespace Corvane.ZuntUtils;

/// <summary>
/// The world-space pointer source: like <see cref="TouchInput2D"/>, but each screen position is projected into the
/// scene by a ray from the main camera (at most <see cref="rayDistance"/> long, against <see cref="layerMask3D"/>);
/// a ray that hits nothing reports the origin.
/// </summary>
public sealed class TouchInput3D : Behaviour, ITouchInputHandler
{
    public static TouchInput3D? instance;

    public bool dontDestroyOnLoad = true;
    public float rayDistance = 2000f;

    public static bool inputStarted;

    /// <summary>
    /// May be assigned beforehand; Start fills it only when null, and Project looks the camera up
    /// again for as long as it stays null.
    /// </summary>
    public Camera? mainCamera;
    public float inputStartTime;
    public float inputEndTime;
    public float inputDuration;

    public static Vector3 startPosition3D;
    public static Vector3 endPosition3D;
    public static Vector3 runtimePosition3D;

    public int layerMask3D = PhysicsWorld.DefaultRaycastLayers;
    public bool useOffset3D;

    /// <summary>Shift of the screen point before projecting, in fractions of the screen size.</summary>
    public Vector2 touch3DOffset;

    private static event Action? OnInputStart;
    private static event Action? OnInputEnd;
    private static event Action? OnInputMoved;

    public static void AddOnInputStart(Action listener) => OnInputStart += listener;

    public static void RemoveOnInputStart(Action listener) => OnInputStart -= listener;

    public static void AddOnInputEnd(Action listener) => OnInputEnd += listener;

    public static void RemoveOnInputEnd(Action listener) => OnInputEnd -= listener;

    public static void AddOnInputMoved(Action listener) => OnInputMoved += listener;

    public static void RemoveOnInputMoved(Action listener) => OnInputMoved -= listener;

    protected override void Awake()
    {
        // An instance already destroyed does not count, so a new one can take its place.
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        // Starts the new instance without a press that an earlier one may have left open in the
        // static flag.
        inputStarted = false;
        if (dontDestroyOnLoad) SceneObject.MarkDontDestroyOnLoad();
    }

    protected override void Start() => mainCamera ??= Camera.MainOf(Runtime);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => PointerSource.Update(this, Input);

    public void TouchUpdate() => PointerSource.TouchUpdate(this, Input, inputStarted);

    public void MouseUpdate() => PointerSource.MouseUpdate(this, Input, inputStarted);

    public void InputStarted(Vector2 inputPos)
    {
        inputStarted = true;
        // One projection serves both fields, so the start and runtime points are equal when the
        // start event is raised.
        startPosition3D = runtimePosition3D = Project(inputPos);
        inputStartTime = Time.GameTime;
        OnInputStart?.Invoke();
    }

    public void InputRuntime(Vector2 inputPos)
    {
        inputDuration = Time.GameTime - inputStartTime;
        runtimePosition3D = Project(inputPos);
        OnInputMoved?.Invoke();
    }

    public void InputEnded(Vector2 inputPos)
    {
        inputEndTime = Time.GameTime;
        inputDuration = inputEndTime - inputStartTime;
        // The release position gets its own ray; runtimePosition3D keeps the point of the last
        // start or move.
        endPosition3D = Project(inputPos);
        inputStarted = false;
        OnInputEnd?.Invoke();
    }

    public float GetInputDuration() => inputDuration;

    public static Vector3 GetStartPosition3D() => startPosition3D;

    public static Vector3 GetEndPosition3D() => endPosition3D;

    public static Vector3 GetRuntimePosition3D() => runtimePosition3D;

    /// <summary>
    /// Takes effect from the next projection; points already stored do not shift. With use false
    /// the offset is kept but not applied.
    /// </summary>
    public void SetOffset3D(Vector2 newOffset, bool use = true)
    {
        touch3DOffset = newOffset;
        useOffset3D = use;
    }

    /// <summary>The scene point under a screen position, or the origin when the ray meets nothing.</summary>
    public Vector3 Project(Vector2 screenPoint)
    {
        var screen = Runtime.Screen;
        // An offset of (0, 0.1) on a screen 1080 high moves the point by 108 pixels, so the shift
        // scales with the resolution.
        if (useOffset3D) screenPoint += new Vector2(touch3DOffset.X * screen.Width, touch3DOffset.Y * screen.Height);
        var camera = mainCamera ?? Camera.MainOf(Runtime);
        // Having no camera gives the same origin as a ray that misses.
        if (camera == null) return Vector3.Zero;
        var ray = camera.ScreenPointToRay(screenPoint, screen);
        return Runtime.Physics.Raycast(ray, out var hit, rayDistance, layerMask3D) ? hit.Point : Vector3.Zero;
    }
}
