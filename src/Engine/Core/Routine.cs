using System.Collections;

namespace Engine;

/// <summary>
/// A timed routine running on a host behaviour. It advances between frames and stops when it ends,
/// when it is stopped, or when its host is destroyed or its host's object deactivated.
/// </summary>
public sealed class Routine : YieldInstruction
{
    /// <summary>The innermost body running; the bodies it was started from wait in <see cref="outer"/>, made only when a body nests another.</summary>
    internal IEnumerator? top;
    internal Stack<IEnumerator>? outer;
    internal WaitKind wait;
    internal float waitUntil;
    internal int waitFrame;
    internal Func<bool>? condition;
    internal Routine? waitRoutine;

    /// <summary>Started with <see cref="Behaviour.RunRoutine"/>: no one holds it, so the scheduler uses it again once it has ended.</summary>
    internal bool untracked;

    /// <summary>Its place among its host's routines while it runs (see <see cref="Behaviour.firstRoutine"/>).</summary>
    internal Routine? prevOnHost, nextOnHost;
    internal bool onHost;

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        top = body;
    }

    /// <summary>An ended, untracked record made ahead, for a later <see cref="Reuse"/>; it has no host until then.</summary>
    internal static Routine Spare() => new(null!, null!) { untracked = true, IsDone = true, top = null };

    /// <summary>Makes an ended, untracked routine a new one.</summary>
    internal void Reuse(Behaviour host, IEnumerator body)
    {
        Host = host;
        top = body;
        outer?.Clear();
        wait = WaitKind.NextFrame;
        waitUntil = 0;
        waitFrame = 0;
        condition = null;
        waitRoutine = null;
        IsDone = false;
        WasStopped = false;
    }

    public Behaviour Host { get; private set; }

    /// <summary>An ended, untracked routine waiting to be used again holds no host: it would keep the host's scene alive.</summary>
    internal void ForgetHost() => Host = null!;

    /// <summary>True once the routine has ended or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the routine was stopped before it ended.</summary>
    public bool WasStopped { get; private set; }

    internal void Push(IEnumerator nested)
    {
        if (top != null) (outer ??= new Stack<IEnumerator>()).Push(top);
        top = nested;
    }

    internal void Pop() => top = outer is { Count: > 0 } ? outer.Pop() : null;

    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        var body = top;
        Finish();
        (body as IRoutineStopAware)?.RoutineStopped();
    }

    internal void Finish()
    {
        IsDone = true;
        top = null;
        outer?.Clear();
        condition = null;
        waitRoutine = null;
        Host.RemoveRoutine(this);
    }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Until,
        While,
        EndOfFrame,
        FixedUpdate,
        Routine,
    }
}
