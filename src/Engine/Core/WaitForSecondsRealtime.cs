namespace Engine;

/// <summary>Waits this many seconds of real time, whatever the time scale. Always at least one frame.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    /// <summary>The wait held in <paramref name="kept"/> when it is as long, else a new one left there (see <see cref="WaitForSeconds.Reuse"/>).</summary>
    public static WaitForSecondsRealtime Reuse(ref WaitForSecondsRealtime? kept, float seconds) =>
        kept is { } w && w.Seconds == seconds ? w : kept = new WaitForSecondsRealtime(seconds);
}
