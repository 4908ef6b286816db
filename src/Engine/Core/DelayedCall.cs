using System.Collections;

namespace Engine;

/// <summary>
/// The body of <see cref="Behaviour.RunAfter"/>: a wait of game time, then a call. The runtime keeps ended ones and
/// hands them out again, each with its own wait, so a delayed call makes nothing once warm.
/// </summary>
internal sealed class DelayedCall : IEnumerator, IRoutineStopAware
{
    private readonly Stack<DelayedCall> free;

    // made with the body (not at its first call), so a body made ahead makes nothing when it is first used
    private readonly WaitForSeconds wait = new(0);
    private Action? action;
    private bool waited;

    public DelayedCall(Stack<DelayedCall> free) => this.free = free;

    public object? Current { get; private set; }

    public DelayedCall Begin(float seconds, Action call)
    {
        action = call;
        waited = false;
        // the body's own wait, yielded by it alone, takes each call's time
        wait.Seconds = seconds;
        Current = wait;
        return this;
    }

    public bool MoveNext()
    {
        if (!waited)
        {
            waited = true;
            return true;
        }
        var call = action;
        action = null;
        Current = null;
        call?.Invoke();
        // back for the next call once this one is over (a stop the call caused finds it ended already)
        free.Push(this);
        return false;
    }

    public void RoutineStopped()
    {
        if (action == null) return;
        action = null;
        Current = null;
        free.Push(this);
    }

    public void Reset() => throw new NotSupportedException();
}
