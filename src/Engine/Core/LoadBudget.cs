namespace Engine;

/// <summary>
/// A frame's share of scene-load work: a count of pieces of work where the host gives no clock, else a span of the
/// host's clock (read after every piece: one piece may take milliseconds). The first piece is always granted, so a
/// load always moves on.
/// </summary>
internal struct LoadBudget
{
    private readonly Func<double>? clock;
    private readonly double endsAt;
    private int left;
    private int taken;

    public LoadBudget(SceneManager scenes, Func<double>? clock)
    {
        this.clock = clock;
        left = clock == null ? Math.Max(1, scenes.LoadStepsPerFrame) : int.MaxValue;
        endsAt = clock == null ? 0 : clock() + scenes.LoadMillisecondsPerFrame / 1000.0;
    }

    /// <summary>Pieces of work granted so far.</summary>
    public readonly int Taken => taken;

    /// <summary>True while the frame may do one more piece of work (counting it).</summary>
    public bool Take()
    {
        if (left <= 0) return false;
        if (clock != null && taken > 0 && clock() >= endsAt)
        {
            left = 0;
            return false;
        }
        left--;
        taken++;
        return true;
    }
}
