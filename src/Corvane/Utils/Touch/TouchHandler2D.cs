using System.Numerics;
using Engine;

namespace Corvane.ZuntUtils;

/// <summary>
/// Turns <see cref="TouchInput2D"/>'s notifications into gestures: a tap (released within
/// <see cref="tapMaxDuration"/>), a swipe (the pointer position changed) and per-move deltas, which with
/// <see cref="hasTapMaxDuration"/> wait until the input has lasted past 0.8 of the tap limit.
/// </summary>
public sealed class TouchHandler2D : Behaviour
{
    /// <summary>Share of the tap limit after which moves are reported.</summary>
    public const float MoveThreshold = 0.8f;

    public static event Action<Vector2>? OnMove;
    public static event Action? OnTapped;
    public static event Action? OnSwipe;

    public bool hasTapMaxDuration;
    public float tapMaxDuration = 0.2f;

    public bool inputStarted;
    public Vector2 inputStartPosition;
    public Vector2 inputRuntimePosition;
    public Vector2 inputRuntimePreviousPosition;
    public Vector2 inputEndPosition;
    public Vector2 inputPos;
    public float inputStartTime;
    public float inputEndTime;
    public float inputDuration;

    protected override void Start()
    {
        TouchInput2D.OnInputStart += Started;
        TouchInput2D.OnInputMoved += Moved;
        TouchInput2D.OnInputEnd += Ended;
    }

    protected override void OnDestroy()
    {
        TouchInput2D.OnInputStart -= Started;
        TouchInput2D.OnInputMoved -= Moved;
        TouchInput2D.OnInputEnd -= Ended;
    }

    private void Started()
    {
        inputStarted = true;
        inputPos = inputStartPosition = inputRuntimePosition = inputRuntimePreviousPosition = TouchInput2D.GetRuntimePositionRaw();
        inputStartTime = Time.GameTime;
    }

    private void Moved()
    {
        inputPos = TouchInput2D.GetRuntimePositionRaw();
        inputDuration = Time.GameTime - inputStartTime;
        if (Vector2.DistanceSquared(inputPos, inputRuntimePreviousPosition) >= 1e-10f) OnSwipe?.Invoke();
        var previous = inputRuntimePosition;
        inputRuntimePreviousPosition = previous;
        inputRuntimePosition = inputPos;
        if (!hasTapMaxDuration || inputDuration > MoveThreshold * tapMaxDuration) OnMove?.Invoke(inputPos - previous);
    }

    private void Ended()
    {
        // the last move position, not the end position
        inputPos = TouchInput2D.GetRuntimePositionRaw();
        inputStarted = false;
        inputEndPosition = inputPos;
        inputEndTime = Time.GameTime;
        inputDuration = inputEndTime - inputStartTime;
        if (inputDuration <= tapMaxDuration) OnTapped?.Invoke();
    }
}
