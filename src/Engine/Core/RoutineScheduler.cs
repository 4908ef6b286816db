using System.Collections;

namespace Engine;

/// <summary>Runs the timed routines of a runtime at their points of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly EngineRuntime runtime;
    private readonly List<Routine> live = [];
    /// <summary>
    /// Limits the loop in Advance, so a body that never really waits cannot hang the frame.
    /// </summary>
    private const int MaxNestedStepsPerResume = 10_000;

    internal RoutineScheduler(EngineRuntime runtime)
    {
        this.runtime = runtime;
        // records for the untracked routines that run at once in play (flights of coins and gems), made with the
        // runtime; past them a start makes one, kept afterwards like these
        live.EnsureCapacity(RecordsAhead);
        for (var i = 0; i < RecordsAhead; i++) spare.Push(Routine.Spare());
        for (var i = 0; i < DelayedCallsAhead; i++) delayedCalls.Push(new DelayedCall(delayedCalls));
    }

    /// <summary>Delayed calls' bodies made ahead.</summary>
    private const int DelayedCallsAhead = 32;

    /// <summary>Untracked routine records made ahead.</summary>
    internal const int RecordsAhead = 128;

    private readonly Stack<DelayedCall> delayedCalls = new();

    /// <summary>A delayed call's body, an ended one when there is one.</summary>
    internal IEnumerator DelayedCall(float seconds, Action action) =>
        (delayedCalls.Count > 0 ? delayedCalls.Pop() : new DelayedCall(delayedCalls)).Begin(seconds, action);

    public int Count => live.Count;

    /// <summary>Ended untracked routines, for the next untracked start.</summary>
    private readonly Stack<Routine> spare = new();
    private const int MaxSpare = 256;

    internal Routine Start(Behaviour host, IEnumerator body, bool untracked = false)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (untracked && spare.TryPop(out var kept))
        {
            kept.Reuse(host, body);
            routine = kept;
        }
        else routine = new Routine(host, body) { untracked = untracked };
        if (host.IsDestroyed || host.owner is not { ActiveInHierarchy: true })
        {
            runtime.Log.Warning($"Routine not started: '{host.owner?.Name}' ({host.GetType().Name}) is inactive or destroyed");
            routine.Finish();
            Recycle(routine);
            return routine;
        }
        host.AddRoutine(routine);
        live.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Resumes the routines whose waits end in the routine phase of the frame.</summary>
    internal void ResumeFrame() => Resume(phase: 0);

    internal void ResumeEndOfFrame() => Resume(phase: 1);

    internal void ResumeAfterFixedStep() => Resume(phase: 2);

    private void Resume(int phase)
    {
        var count = live.Count;
        for (var i = 0; i < count && i < live.Count; i++)
        {
            var r = live[i];
            if (r.IsDone) continue;
            if (!HostAlive(r))
            {
                r.Stop();
                continue;
            }
            // a routine of a scene still loading waits until the scene is ready, as its behaviour's updates do
            if (r.Host.owner?.scene is { IsReady: false }) continue;
            if (Ready(r, phase)) Advance(r);
        }
        // the ended ones leave the list here, and only here may an untracked one be used again
        var w = 0;
        for (var i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.IsDone) live[w++] = r;
            else Recycle(r);
        }
        live.RemoveRange(w, live.Count - w);
    }

    private void Recycle(Routine r)
    {
        if (!r.untracked || spare.Count >= MaxSpare) return;
        r.ForgetHost();
        spare.Push(r);
    }

    /// <summary>
    /// Enabled is not tested, so this check lets the routines of a disabled behaviour on an active
    /// object go on.
    /// </summary>
    private static bool HostAlive(Routine r) => !r.Host.IsDestroyed && r.Host.owner is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>
    /// Phase 0 is the routine phase, 1 the end of the frame and 2 the point after a fixed step. All
    /// waits but EndOfFrame and FixedUpdate can end only in phase 0.
    /// </summary>
    private bool Ready(Routine r, int phase)
    {
        var t = runtime.Time;
        switch (r.wait)
        {
            case Routine.WaitKind.EndOfFrame: return phase == 1;
            case Routine.WaitKind.FixedUpdate: return phase == 2;
        }
        if (phase != 0) return false;
        // The frame test makes even a wait of 0 seconds begun in frame 10 last until frame 11.
        // Until, While and Routine have no such test and may end later in the same frame.
        return r.wait switch
        {
            Routine.WaitKind.NextFrame => t.FrameCount > r.waitFrame,
            Routine.WaitKind.GameTime => t.FrameCount > r.waitFrame && t.GameTime >= r.waitUntil,
            Routine.WaitKind.RealTime => t.FrameCount > r.waitFrame && t.RealTime >= r.waitUntil,
            Routine.WaitKind.Until => r.condition!(),
            Routine.WaitKind.While => !r.condition!(),
            Routine.WaitKind.Routine => r.waitRoutine!.IsDone,
            _ => false,
        };
    }

    private void Advance(Routine r)
    {
        var t = runtime.Time;
        for (var guard = 0; guard < MaxNestedStepsPerResume; guard++)
        {
            if (r.IsDone) return;
            if (r.top is not { } top)
            {
                r.Finish();
                return;
            }
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                runtime.Lifecycle.Report(r.Host, "routine", ex);
                r.Stop();
                return;
            }
            // the step may have stopped its own routine (its host deactivated or destroyed, or a Stop call)
            if (r.IsDone) return;
            if (!moved)
            {
                r.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.wait = Routine.WaitKind.NextFrame;
                    r.waitFrame = t.FrameCount;
                    return;
                case WaitForSeconds w:
                    r.wait = Routine.WaitKind.GameTime;
                    r.waitFrame = t.FrameCount;
                    r.waitUntil = t.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.WaitKind.RealTime;
                    r.waitFrame = t.FrameCount;
                    r.waitUntil = t.RealTime + w.Seconds;
                    return;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    r.wait = Routine.WaitKind.Until;
                    r.condition = w.Condition;
                    return;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    r.wait = Routine.WaitKind.While;
                    r.condition = w.Condition;
                    return;
                case WaitForEndOfFrame:
                    r.wait = Routine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.wait = Routine.WaitKind.FixedUpdate;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.wait = Routine.WaitKind.Routine;
                    r.waitRoutine = other;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    // any other value waits one frame
                    r.wait = Routine.WaitKind.NextFrame;
                    r.waitFrame = t.FrameCount;
                    return;
            }
        }
        runtime.Log.Error($"Routine on '{r.Host.owner?.Name}' ({r.Host.GetType().Name}) ran {MaxNestedStepsPerResume} steps without waiting; stopped");
        r.Stop();
    }

    internal void StopAllOn(SceneObject so)
    {
        foreach (var c in so.components)
            if (c is Behaviour b) b.StopAllRoutines();
    }
}
