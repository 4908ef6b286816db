namespace Engine;

/// <summary>Waits this many seconds of real time, whatever the time scale. Always at least one frame.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
