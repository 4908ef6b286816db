namespace Engine;

/// <summary>Waits this many seconds of game time (never ends while the time scale is 0). Always at least one frame.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>Read when the wait is yielded; the engine's own bodies, which alone yield their wait, set it again.</summary>
    public float Seconds { get; internal set; } = seconds;

    /// <summary>
    /// The wait held in <paramref name="kept"/>, made to last <paramref name="seconds"/> (a new one the first time): a
    /// wait holds nothing of the routine that yields it and is read when it is yielded, so the routines that wait with
    /// it, whatever their times, make one.
    /// </summary>
    public static WaitForSeconds Reuse(ref WaitForSeconds? kept, float seconds)
    {
        if (kept == null) return kept = new WaitForSeconds(seconds);
        kept.Seconds = seconds;
        return kept;
    }
}
