using System.Collections;
using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>
/// Glides its object to a destination along a smoothstep path after a real-time delay, then reports the arrival,
/// detaches the object and (by default) deactivates it. Every call starts a flight of its own; flights end without
/// arrival when the object is deactivated or destroyed, or when a destination transform disappears.
/// </summary>
public sealed class SmoothMoveToTransform : Behaviour, ICopyAware
{
    /// <summary>Raised once when a flight arrives.</summary>
    public event Action<SmoothMoveToTransform>? OnFinishMovement;

    /// <summary>Deactivate the flying object on arrival.</summary>
    public bool disableOnFinish = true;

    /// <summary>Flight time used by <see cref="BeginMovementToPlayer()"/> without arguments.</summary>
    public float duration;

    /// <summary>Real-time wait before the flight used by <see cref="BeginMovementToPlayer()"/> without arguments.</summary>
    public float delay;

    public void BeginMovementToPlayer() => BeginMovementToPlayer(duration, delay);

    public void BeginMovementToPlayer(float flightDuration, float flightDelay)
    {
        var player = PlayerInventoryManager.Instance;
        if (player == null)
        {
            Log.Warning($"{Name}: no player inventory to fly to");
            return;
        }
        BeginMovementCustom(player.Transform, flightDuration, flightDelay);
    }

    /// <summary>Flies to a transform that may move; its position is read anew every frame.</summary>
    public void BeginMovementCustom(Transform destination, float flightDuration, float flightDelay) =>
        RunRoutine(Flight(destination, default, flightDuration, flightDelay));

    /// <summary>Flies to a fixed world point.</summary>
    public void BeginMovementCustom(Vector3 destination, float flightDuration, float flightDelay) =>
        RunRoutine(Flight(null, destination, flightDuration, flightDelay));

    /// <summary>A flight that ended, for the next one (a coin or gem flies again and again from the pool).</summary>
    private FlightRun? spareFlight;

    /// <summary>The first flight's body is made with the component (a gem's burst flies once, in play).</summary>
    public SmoothMoveToTransform() => spareFlight = new FlightRun(this);

    /// <summary>A copy (a pool's copy of a flying unit) gets its flight body when it is made, not at its first flight.</summary>
    void ICopyAware.OnCopied() => spareFlight = new FlightRun(this);

    private FlightRun Flight(Transform? target, Vector3 point, float flightDuration, float flightDelay)
    {
        var run = spareFlight ?? new FlightRun(this);
        spareFlight = null;
        run.Begin(target, point, flightDuration, flightDelay);
        return run;
    }

    /// <summary>
    /// One flight, as a routine body: the real-time delay, then a smoothstep glide by game time, then the arrival.
    /// Written out by hand so that a flight that ended, or was stopped on the way, is used again.
    /// </summary>
    private sealed class FlightRun(SmoothMoveToTransform owner) : IEnumerator, IRoutineStopAware
    {
        private Transform? target;
        private Vector3 point;
        private float duration;
        private float delay;
        private int state;
        private float startTime;
        private Vector3 start;
        private float waitUntil;

        public object? Current { get; private set; }

        public void Begin(Transform? to, Vector3 at, float flightDuration, float flightDelay)
        {
            (target, point, duration, delay) = (to, at, flightDuration, flightDelay);
            state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var time = owner.Time;
            switch (state)
            {
                case 0:
                    // the real-time delay, waited as a wait of that many seconds would: at least a frame, then until
                    // the time has come, looked at once a frame (with no wait object made for every flight's delay)
                    state = 1;
                    waitUntil = time.RealTime + delay;
                    Current = null;
                    return true;
                case 1:
                    if (time.RealTime < waitUntil) return true;
                    startTime = time.GameTime;
                    start = owner.Transform.Position;
                    state = 2;
                    return Glide(time);
                case 2:
                    return Glide(time);
                default:
                    return false;
            }
        }

        private bool Glide(Time time)
        {
            var transform = owner.Transform;
            if (Gone(target)) return End();
            if (time.GameTime < startTime + duration)
            {
                var u = Math.Clamp((time.GameTime - startTime) / duration, 0f, 1f);
                var s = Math.Clamp(3 * u * u - 2 * u * u * u, 0f, 1f);
                var end = target?.Position ?? point;
                transform.Position = start + (end - start) * s;
                Current = null;
                return true;
            }
            transform.Position = target?.Position ?? point;
            owner.OnFinishMovement?.Invoke(owner);
            transform.SetParent(null, true);
            if (owner.disableOnFinish) owner.SceneObject.SetActive(false);
            return End();
        }

        /// <summary>The flight is over: its body goes back for the next flight, after its last step.</summary>
        private bool End()
        {
            state = 3;
            Current = null;
            target = null;
            owner.spareFlight ??= this;
            return false;
        }

        /// <summary>The flight was stopped (its object deactivated or destroyed): no arrival, and the body goes back.</summary>
        public void RoutineStopped() => End();

        public void Reset() => throw new NotSupportedException();
    }

    private static bool Gone(Transform? target) => target != null && (target.IsDestroyed || target.SceneObject.IsDestroyed);
}
