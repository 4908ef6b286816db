using System.Collections;
using System.Numerics;
using Corvane.Bank;
using Engine;

namespace Delvrun;

/// <summary>
/// Streams small pooled visuals between two points and moves one unit of currency per landing: a conversion of one
/// currency into another, or a pay-down of one currency to a target amount. One run at a time; a stop lets the
/// visuals in the air land before the converter is free again.
/// </summary>
public sealed class CurrencyConverter : Behaviour, ICopyAware
{
    /// <summary>Raised when a pay-down run has finished by itself.</summary>
    public event Action? OnFinishedSpendCurrency;

    /// <summary>Visual of the leaving currency; its name is the pool id.</summary>
    public SceneObject? fromCurrencyObj;

    /// <summary>Visual of the arriving currency in a conversion; its name is the pool id.</summary>
    public SceneObject? toCurrencyObj;

    /// <summary>Real-time pause between the throw and the glide of each visual.</summary>
    public float objMoveDelay = 0.25f;

    /// <summary>Glide time of each visual.</summary>
    public float objMoveTime = 0.25f;

    public float objSpeedY = 5f;
    public float obj2SpeedY = 5f;

    /// <summary>Kept for scene wiring; the converter does not drive it.</summary>
    public ParticleSystem? coinParticle;

    /// <summary>Game time between two emitted units.</summary>
    public float conversionSecondsDelay = 0.02f;

    // the run going on (until it ends or its delayed stop is over) and whether a delayed stop is pending
    private UnitRun? movementRun;
    private bool stopping;

    /// <summary>A run (or its delayed stop) occupies the converter.</summary>
    public bool IsBusy => movementRun != null;

    /// <summary>A delayed stop is pending.</summary>
    public bool IsStopping => stopping;

    private float SettleTime => objMoveDelay + objMoveTime;

    public void ConvertCurrency(Currency fromCurrency, Transform fromCurrencyOwner, Currency toCurrency, Transform toCurrencyOwner, int toCurrencyMultiplier)
    {
        if (movementRun != null) return;
        Begin(NextRun().Conversion(fromCurrency, fromCurrencyOwner, toCurrency, toCurrencyOwner, toCurrencyMultiplier));
    }

    /// <summary>
    /// Pays <paramref name="currency"/> down to <paramref name="desiredValue"/> (0 when negative), one visual per unit.
    /// Each landing takes one unit only while the currency holds one at that moment and the
    /// <paramref name="receiver"/>, when given, still takes it; the receiver counts the unit in the same call.
    /// </summary>
    public void SpendCurreny(Currency currency, int desiredValue, Transform origin, Transform destination, IPayDownReceiver? receiver = null)
    {
        if (movementRun != null) return;
        Begin(NextRun().PayDown(currency, desiredValue, origin, destination, receiver));
    }

    /// <summary>Emits no further units; the converter is free again once the units in the air have landed.</summary>
    public void StopRun()
    {
        if (movementRun == null || stopping) return;
        stopping = true;
        RunRoutine(stopBody!);
    }

    private void Begin(UnitRun run)
    {
        movementRun = run;
        RunRoutine(run);
        // a run that could not start (the converter inactive) ends unstepped
        if (!run.Stepped) run.RoutineStopped();
        // one that ended at once leaves the converter free
        if (!run.Running && movementRun == run) movementRun = null;
    }

    private WaitForSeconds? unitWait, settleWait;

    /// <summary>
    /// The runs over whose units have all landed, handed out again: a run and its landings make nothing once warm. A
    /// run stopped with units still in the air is kept apart until they land, so a late landing counts for its own run.
    /// </summary>
    private Stack<UnitRun> spareRuns = new();
    private DelayedStop? stopBody;

    private UnitRun NextRun() => spareRuns.Count > 0 ? spareRuns.Pop() : new UnitRun(this);

    /// <summary>Runs made ahead: one going on and one stopped whose units are still landing.</summary>
    private const int RunsAhead = 2;

    /// <summary>
    /// Landings made ahead, for the units a run has in the air at once with the default timing: two visuals a unit, a
    /// unit every <see cref="conversionSecondsDelay"/> over a visual's flight, and a few frames more.
    /// </summary>
    private int LandingsAhead => (int)Math.Min(256, 2 * (SettleTime / Math.Max(conversionSecondsDelay, 1e-3f) + 4));

    /// <summary>The runs, landings and stop are made with the converter (a pad's converter wakes in play, with its tile).</summary>
    public CurrencyConverter() => MakeAhead();

    /// <summary>A copy gets runs, landings and a stop of its own.</summary>
    void ICopyAware.OnCopied()
    {
        (spareRuns, landings, stopBody, movementRun, stopping) = (new(), new(), null, null, false);
        MakeAhead();
    }

    private void MakeAhead()
    {
        unitWait = new WaitForSeconds(conversionSecondsDelay);
        settleWait = new WaitForSeconds(SettleTime);
        stopBody = new DelayedStop(this);
        for (var i = 0; i < RunsAhead; i++) spareRuns.Push(new UnitRun(this));
        for (var i = 0; i < LandingsAhead; i++) landings.Push(new Landing(landings));
    }

    /// <summary>
    /// One run as a routine body, used again run after run: a conversion emits the leaving and the arriving visual of
    /// each unit and moves the unit when the arriving one lands (the gem and its coins change hands together: spent at
    /// the gem's landing and gained at the coin's, a crash between the two commits would lose the gem's worth); a
    /// pay-down emits one visual a unit and takes the unit when it lands. Then it waits for the visuals in the air to
    /// settle: the settling time, then frame by frame for at most that long again, so the landing that a frame's
    /// rounding delays still counts before the run ends.
    /// </summary>
    private sealed class UnitRun(CurrencyConverter owner) : IEnumerator, IRoutineStopAware
    {
        private const int Emitting = 0, Settling = 1, Waiting = 2, Over = 3;

        private bool paysDown;
        private Currency from = null!;
        private Currency? to;
        private Transform origin = null!, destination = null!;
        private int multiplier;
        private IPayDownReceiver? receiver;
        private int left;
        private long ceiling, gained;
        private float giveUp;
        private int state = Over;
        private bool spare = true;

        /// <summary>The run's visuals in the air.</summary>
        public int InFlight;

        /// <summary>True from its start until its routine ends or is stopped.</summary>
        public bool Running { get; private set; }

        public object? Current { get; private set; }

        public UnitRun Conversion(Currency gems, Transform fromOwner, Currency coins, Transform toOwner, int coinsEach)
        {
            Start(false, gems, coins, fromOwner, toOwner, coinsEach, null);
            left = gems.CurrentValue;
            // the ceiling counts this run's own conversions only: coins gained elsewhere meanwhile take nothing from it
            ceiling = (long)left * coinsEach;
            gained = 0;
            return this;
        }

        public UnitRun PayDown(Currency currency, int desiredValue, Transform at, Transform into, IPayDownReceiver? payee)
        {
            Start(true, currency, null, at, into, 0, payee);
            left = currency.CurrentValue - Math.Max(0, desiredValue);
            return this;
        }

        private void Start(bool payDown, Currency leaving, Currency? arriving, Transform at, Transform into, int each, IPayDownReceiver? payee)
        {
            (paysDown, from, to, origin, destination, multiplier, receiver) = (payDown, leaving, arriving, at, into, each, payee);
            state = Emitting;
            spare = false;
            Running = true;
            Stepped = false;
            Current = null;
        }

        /// <summary>True once the routine stepped the run (a routine on an inactive converter never does).</summary>
        public bool Stepped { get; private set; }

        public bool MoveNext()
        {
            Stepped = true;
            switch (state)
            {
                case Emitting:
                    if (left > 0)
                    {
                        left--;
                        if (paysDown) owner.OnLanding(owner.Emit(owner.fromCurrencyObj, origin, destination, owner.objSpeedY), this, true);
                        else
                        {
                            owner.OnLanding(owner.Emit(owner.fromCurrencyObj, origin, destination, owner.objSpeedY), this, false);
                            owner.OnLanding(owner.Emit(owner.toCurrencyObj, destination, origin, owner.obj2SpeedY), this, true);
                        }
                        Current = WaitForSeconds.Reuse(ref owner.unitWait, owner.conversionSecondsDelay);
                        return true;
                    }
                    state = Settling;
                    Current = WaitForSeconds.Reuse(ref owner.settleWait, owner.SettleTime);
                    return true;
                case Settling:
                    giveUp = owner.Time.GameTime + owner.SettleTime;
                    state = Waiting;
                    goto case Waiting;
                case Waiting:
                    Current = null;
                    if (InFlight > 0 && owner.Time.GameTime < giveUp) return true;
                    Ended();
                    if (paysDown) owner.OnFinishedSpendCurrency?.Invoke();
                    if (owner.movementRun == this) owner.movementRun = null;
                    return false;
                default:
                    // stopped: it ends here
                    Ended();
                    return false;
            }
        }

        /// <summary>Emits no further units: the run ends at its next step (its units in the air still land).</summary>
        public void Stop() => state = Over;

        public void RoutineStopped() => Ended();

        private void Ended()
        {
            state = Over;
            Running = false;
            Free();
        }

        /// <summary>One of the run's visuals landed: a leaving one only flies, an arriving one (or a paid unit) moves the unit.</summary>
        public void Landed(bool movesUnit)
        {
            InFlight--;
            if (movesUnit)
            {
                if (paysDown)
                {
                    // the balance at the landing decides, so two streams together never take it below zero
                    if (from.CurrentValue >= 1 && receiver is not { CanReceive: false })
                        // the coin leaving the player and the receiver's count of it reach the disk in one commit
                        using (owner.Preferences.Batch())
                        {
                            from.Spent(1);
                            receiver?.Received();
                        }
                }
                else if (gained + multiplier <= ceiling && from.CurrentValue >= 1)
                {
                    gained += multiplier;
                    using (owner.Preferences.Batch())
                    {
                        from.Spent(1);
                        to!.Gain(multiplier);
                    }
                }
            }
            Free();
        }

        private void Free()
        {
            if (spare || Running || InFlight > 0) return;
            spare = true;
            (from, to, origin, destination, receiver) = (null!, null, null!, null!, null);
            owner.spareRuns.Push(this);
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>A stop that lets the units in the air land: the run emits no more, and the converter is free after the settling time.</summary>
    private sealed class DelayedStop(CurrencyConverter owner) : IEnumerator
    {
        private bool waited;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!waited)
            {
                owner.movementRun?.Stop();
                waited = true;
                Current = WaitForSeconds.Reuse(ref owner.settleWait, owner.SettleTime);
                return true;
            }
            waited = false;
            Current = null;
            owner.movementRun = null;
            owner.stopping = false;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Takes a visual from the pool at the origin, lobs it toward the destination and starts its glide there.</summary>
    private SmoothMoveToTransform? Emit(SceneObject? template, Transform origin, Transform destination, float speedY)
    {
        if (template == null) return null;
        var obj = ObjectPool.GetObject(template.Name, origin.Position, RandomRotation());
        if (obj == null)
        {
            Log.Warning($"{Name}: the object pool has no '{template.Name}'");
            return null;
        }
        var mover = obj.GetComponent<SmoothMoveToTransform>() ?? obj.AddComponent<SmoothMoveToTransform>();
        mover.BeginMovementCustom(destination, objMoveTime, objMoveDelay);
        var thrower = obj.GetComponent<VelocityAdder>() ?? obj.AddComponent<VelocityAdder>();
        thrower.isRandom = false;
        thrower.YVelocity = speedY;
        thrower.RotationIntensity = 200f;
        var from = origin.Position;
        var to = destination.Position;
        thrower.MaxXVelocity = to.X - from.X;
        thrower.MaxZVelocity = to.Z - from.Z;
        thrower.AddVelocity();
        return mover;
    }

    /// <summary>The waits for landings that are over, handed out again (a sale lands many units).</summary>
    private Stack<Landing> landings = new();

    /// <summary>Tells the run when this flight of the visual lands (at once when there is no visual).</summary>
    private void OnLanding(SmoothMoveToTransform? mover, UnitRun run, bool movesUnit)
    {
        run.InFlight++;
        if (mover == null)
        {
            run.Landed(movesUnit);
            return;
        }
        var landing = landings.Count > 0 ? landings.Pop() : new Landing(landings);
        landing.Wait(mover, run, movesUnit);
    }

    /// <summary>One visual's flight waited for: counted in the air until it lands, then its run is told once.</summary>
    private sealed class Landing
    {
        private readonly Stack<Landing> free;
        private readonly Action<SmoothMoveToTransform> handler;
        private UnitRun? run;
        private bool movesUnit;

        public Landing(Stack<Landing> free)
        {
            this.free = free;
            handler = Landed;
        }

        public void Wait(SmoothMoveToTransform mover, UnitRun of, bool moves)
        {
            (run, movesUnit) = (of, moves);
            mover.OnFinishMovement += handler;
        }

        private void Landed(SmoothMoveToTransform mover)
        {
            mover.OnFinishMovement -= handler;
            var landed = run;
            run = null;
            free.Push(this);
            landed?.Landed(movesUnit);
        }
    }

    private Quaternion RandomRotation()
    {
        // uniform over all rotations (three uniform draws)
        var random = Random;
        float u1 = random.Value, u2 = random.Value * MathF.Tau, u3 = random.Value * MathF.Tau;
        float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }

    protected override void OnDisable()
    {
        // routines end with the object; a converter that comes back starts idle
        movementRun = null;
        stopping = false;
    }
}
