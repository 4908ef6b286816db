/*
 * Each frame Update hands this component to PointerSource, which reads the touch or mouse and
 * calls back InputStarted, InputRuntime or InputEnded. Those store position and time first and
 * raise the static event last, so a listener can read current values through the static getters.
 * Positions, events and the inputStarted flag are static and outlast the component, while the
 * timing fields belong to the instance.
 */
using System.Numerics;
using Engine;

namespace Corvane.ZuntUtils;

/// <summary>
/// The screen-space pointer source: the first touch (or the left mouse button) as start, move and end notifications
/// with pixel positions. One lives at a time; a second destroys its own scene object.
/// </summary>
public sealed class TouchInput2D : Behaviour, ITouchInputHandler
{
    public static TouchInput2D? instance;

    public bool dontDestroyOnLoad = true;

    public static bool inputStarted;

    public float inputStartTime;
    public float inputEndTime;
    public float inputDuration;

    public static event Action? OnInputStart;
    public static event Action? OnInputEnd;
    public static event Action? OnInputMoved;

    public static Vector2 startPositionRaw;
    public static Vector2 endPositionRaw;
    public static Vector2 runtimePositionRaw;
    public static Vector2 startPositionNormalized;
    public static Vector2 endPositionNormalized;
    public static Vector2 runtimePositionNormalized;

    private static ScreenInfo? screen;

    protected override void Awake()
    {
        // A duplicate returns before it touches the static state, so the live source keeps its
        // current press.
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        // The flag is static: left true by an instance destroyed in mid-press, it would make
        // PointerSource ignore the next start.
        inputStarted = false;
        screen = Runtime.Screen;
        if (dontDestroyOnLoad) SceneObject.MarkDontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the reference to the live source.
        if (instance == this) instance = null;
    }

    protected override void Update() => PointerSource.Update(this, Input);

    public void TouchUpdate() => PointerSource.TouchUpdate(this, Input, inputStarted);

    public void MouseUpdate() => PointerSource.MouseUpdate(this, Input, inputStarted);

    public void InputStarted(Vector2 inputPos)
    {
        inputStarted = true;
        startPositionRaw = inputPos;
        // TouchHandler2D reads the runtime position in its start listener, and would otherwise get
        // the previous input's last point.
        runtimePositionRaw = inputPos;
        inputStartTime = Time.GameTime;
        OnInputStart?.Invoke();
    }

    public void InputRuntime(Vector2 inputPos)
    {
        inputDuration = Time.GameTime - inputStartTime;
        runtimePositionRaw = inputPos;
        OnInputMoved?.Invoke();
    }

    /// <summary>
    /// Leaves runtimePositionRaw at the last start or move.
    /// </summary>
    public void InputEnded(Vector2 inputPos)
    {
        inputEndTime = Time.GameTime;
        inputDuration = inputEndTime - inputStartTime;
        endPositionRaw = inputPos;
        inputStarted = false;
        OnInputEnd?.Invoke();
    }

    public float GetInputDuration() => inputDuration;

    public static Vector2 GetStartPositionRaw() => startPositionRaw;

    public static Vector2 GetEndPositionRaw() => endPositionRaw;

    public static Vector2 GetRuntimePositionRaw() => runtimePositionRaw;

    public static Vector2 GetStartPositionNormalized() => startPositionNormalized = Normalized(startPositionRaw);

    public static Vector2 GetEndPositionNormalized() => endPositionNormalized = Normalized(endPositionRaw);

    public static Vector2 GetRuntimePositionNormalized() => runtimePositionNormalized = Normalized(runtimePositionRaw);

    /// <summary>
    /// A raw x of 480 on a screen 1920 wide gives 0.25; an unknown or zero size gives 0 instead of
    /// a division by zero.
    /// </summary>
    private static Vector2 Normalized(Vector2 raw)
    {
        var w = screen?.Width ?? 0;
        var h = screen?.Height ?? 0;
        return new Vector2(w > 0 ? raw.X / w : 0, h > 0 ? raw.Y / h : 0);
    }
}
