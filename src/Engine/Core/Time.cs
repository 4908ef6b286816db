namespace Engine;

/// <summary>
/// The runtime's clocks: scaled game time, real time, their deltas, the time scale, the fixed step and the frame count.
/// </summary>
public sealed class Time
{
    internal bool inFixedStep;
    private float timeScale = 1f;

    /// <summary>Seconds of game time since start (follows the time scale).</summary>
    public float GameTime { get; private set; }

    /// <summary>
    /// The game and fixed clocks are counted in doubles and shown as floats: counted in floats, each adds its own
    /// rounding once a long run has passed a few hours (a float's step is 1/128 s from 2^16 s), the fixed clock
    /// runs ahead of the frame's, and a wait begun in a fixed step then lasts as long as the gap has grown.
    /// </summary>
    internal double GameClock
    {
        get => gameClock;
        set
        {
            gameClock = value;
            GameTime = (float)value;
        }
    }

    internal double FixedClock
    {
        get => fixedClock;
        set
        {
            fixedClock = value;
            FixedTime = (float)value;
        }
    }

    private double gameClock, fixedClock;

    /// <summary>Game-time seconds of this frame, or the fixed step length inside a fixed step.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game-time seconds of the current frame.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real seconds since start-up, independent of the time scale.</summary>
    public float RealTime { get; internal set; }

    /// <summary>Real seconds since start-up as a double, for long sessions.</summary>
    public double RealTimeDouble { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>
    /// The host's clock in seconds, read while a frame runs, or null where frames have no real length (tests). Work
    /// spread over frames (a scene load) budgets its share of a frame by it; the game never reads it.
    /// </summary>
    public Func<double>? Clock { get; set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public float FixedTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest a frame may advance game time, so a stall does not run hundreds of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Multiplies how fast game time passes; 0 pauses it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    public bool InFixedStep => inFixedStep;
}
