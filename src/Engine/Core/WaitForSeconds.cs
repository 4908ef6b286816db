namespace Engine;

/// <summary>Waits this many seconds of game time (never ends while the time scale is 0). Always at least one frame.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
