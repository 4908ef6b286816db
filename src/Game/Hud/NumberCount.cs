using System.Collections;
using Engine;

namespace Delvrun;

/// <summary>
/// A HUD counter's count from one number to another by game time, as a routine body its counter keeps and starts
/// again for every change (with <see cref="Behaviour.RunRoutine"/>), so that counting makes nothing in play. Each
/// step shows the number reached, truncated; the first shows the start and the step after the time is up the end.
/// </summary>
public sealed class NumberCount(Behaviour owner, Action<int> show) : IEnumerator
{
    private int from;
    private int to;
    private float time;
    private float start;
    private float elapsed;
    private int state;
    private bool stepping;

    public object? Current => null;

    /// <summary>True while a step runs: a count begun from inside one needs a body of its own.</summary>
    public bool Stepping => stepping;

    /// <summary>Makes this a new count; the routine that ran it before must have ended or been stopped.</summary>
    public NumberCount Begin(int countFrom, int countTo, float seconds)
    {
        (from, to, time) = (countFrom, countTo, seconds);
        (start, elapsed, state) = (0, 0, 0);
        return this;
    }

    public bool MoveNext()
    {
        stepping = true;
        try
        {
            if (state == 2) return false;
            if (state == 0)
            {
                start = owner.Time.GameTime;
                show(from);
                elapsed = 0;
                state = 1;
            }
            if (elapsed < time)
            {
                elapsed = owner.Time.GameTime - start;
                var t = Math.Clamp(elapsed / time, 0f, 1f);
                show((int)(from + (to - from) * t));
                return true;
            }
            state = 2;
            show(to);
            return false;
        }
        finally
        {
            stepping = false;
        }
    }

    public void Reset() => throw new NotSupportedException();
}
