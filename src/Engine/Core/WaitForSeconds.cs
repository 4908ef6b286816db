namespace Engine;

/// <summary>Waits this many seconds of game time (never ends while the time scale is 0). Always at least one frame.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>Read when the wait is yielded; the engine's own bodies, which alone yield their wait, set it again.</summary>
    public float Seconds { get; internal set; } = seconds;

    /// <summary>
    /// The wait held in <paramref name="kept"/> when it is as long, else a new one left there: a wait holds nothing of
    /// the routine that yields it, so a routine that waits the same time again and again makes one.
    /// </summary>
    public static WaitForSeconds Reuse(ref WaitForSeconds? kept, float seconds) =>
        kept is { } w && w.Seconds == seconds ? w : kept = new WaitForSeconds(seconds);
}
