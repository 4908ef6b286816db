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
public sealed class CurrencyConverter : Behaviour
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

    private Routine? movementRun;
    private Routine? stopRun;

    /// <summary>A run (or its delayed stop) occupies the converter.</summary>
    public bool IsBusy => movementRun != null;

    /// <summary>A delayed stop is pending.</summary>
    public bool IsStopping => stopRun != null;

    private float SettleTime => objMoveDelay + objMoveTime;

    public void ConvertCurrency(Currency fromCurrency, Transform fromCurrencyOwner, Currency toCurrency, Transform toCurrencyOwner, int toCurrencyMultiplier)
    {
        if (movementRun != null) return;
        Begin(ConversionRun(fromCurrency, fromCurrencyOwner, toCurrency, toCurrencyOwner, toCurrencyMultiplier));
    }

    /// <summary>
    /// Pays <paramref name="currency"/> down to <paramref name="desiredValue"/> (0 when negative), one visual per unit.
    /// Each landing takes one unit only while the currency holds one at that moment and the
    /// <paramref name="receiver"/>, when given, still takes it; the receiver counts the unit in the same call.
    /// </summary>
    public void SpendCurreny(Currency currency, int desiredValue, Transform origin, Transform destination, IPayDownReceiver? receiver = null)
    {
        if (movementRun != null) return;
        Begin(PayDownRun(currency, desiredValue, origin, destination, receiver));
    }

    /// <summary>Emits no further units; the converter is free again once the units in the air have landed.</summary>
    public void StopRun()
    {
        if (movementRun == null || stopRun != null) return;
        stopRun = StartRoutine(DelayedStop());
    }

    private void Begin(IEnumerator run)
    {
        var routine = StartRoutine(run);
        movementRun = routine.IsDone ? null : routine;
    }

    private WaitForSeconds? unitWait, settleWait;

    private IEnumerator ConversionRun(Currency from, Transform fromOwner, Currency to, Transform toOwner, int multiplier)
    {
        var n = from.CurrentValue;
        // the ceiling counts this run's own conversions only: coins gained elsewhere meanwhile take nothing from it
        var ceiling = (long)n * multiplier;
        long gained = 0;
        var inFlight = new InFlight();
        // the gem and its coins change hands together, when the coin lands: spent at the gem's landing and gained
        // at the coin's, a crash between the two (one commit each) would lose the gem's worth
        Action coinLanded = () =>
        {
            if (gained + multiplier > ceiling || from.CurrentValue < 1) return;
            gained += multiplier;
            using (Preferences.Batch())
            {
                from.Spent(1);
                to.Gain(multiplier);
            }
        };
        for (var i = 0; i < n; i++)
        {
            OnLanding(Emit(fromCurrencyObj, fromOwner, toOwner, objSpeedY), inFlight, Nothing);
            OnLanding(Emit(toCurrencyObj, toOwner, fromOwner, obj2SpeedY), inFlight, coinLanded);
            yield return WaitForSeconds.Reuse(ref unitWait, conversionSecondsDelay);
        }
        yield return Settle(inFlight);
        movementRun = null;
    }

    private IEnumerator PayDownRun(Currency currency, int desiredValue, Transform origin, Transform destination, IPayDownReceiver? receiver)
    {
        if (desiredValue < 0) desiredValue = 0;
        var n = currency.CurrentValue - desiredValue;
        var inFlight = new InFlight();
        Action coinLanded = () =>
        {
            // the balance at the landing decides, so two streams together never take it below zero
            if (currency.CurrentValue < 1 || receiver is { CanReceive: false }) return;
            // the coin leaving the player and the receiver's count of it reach the disk in one commit
            using (Preferences.Batch())
            {
                currency.Spent(1);
                receiver?.Received();
            }
        };
        while (n > 0)
        {
            OnLanding(Emit(fromCurrencyObj, origin, destination, objSpeedY), inFlight, coinLanded);
            n--;
            yield return WaitForSeconds.Reuse(ref unitWait, conversionSecondsDelay);
        }
        yield return Settle(inFlight);
        OnFinishedSpendCurrency?.Invoke();
        movementRun = null;
    }

    private IEnumerator DelayedStop()
    {
        movementRun?.Stop();
        yield return WaitForSeconds.Reuse(ref settleWait, SettleTime);
        movementRun = null;
        stopRun = null;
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

    /// <summary>
    /// Waits the visuals' settling time, then, frame by frame and for at most that long again, for visuals of the run
    /// that are still in the air: the landing that a frame's rounding delays still counts before the run ends.
    /// </summary>
    private IEnumerator Settle(InFlight inFlight)
    {
        yield return WaitForSeconds.Reuse(ref settleWait, SettleTime);
        var giveUp = Time.GameTime + SettleTime;
        while (inFlight.Count > 0 && Time.GameTime < giveUp) yield return null;
    }

    private static readonly Action Nothing = () => { };

    /// <summary>The waits for landings that are over, handed out again (a sale lands many units).</summary>
    private readonly Stack<Landing> landings = new();

    /// <summary>Runs <paramref name="landed"/> once, when this flight of the visual lands (or at once when there is no visual).</summary>
    private void OnLanding(SmoothMoveToTransform? mover, InFlight inFlight, Action landed)
    {
        if (mover == null)
        {
            landed();
            return;
        }
        inFlight.Count++;
        var landing = landings.Count > 0 ? landings.Pop() : new Landing(landings);
        landing.Wait(mover, inFlight, landed);
    }

    private sealed class InFlight
    {
        public int Count;
    }

    /// <summary>One visual's flight waited for: counted in the air until it lands, then its action runs once.</summary>
    private sealed class Landing
    {
        private readonly Stack<Landing> free;
        private readonly Action<SmoothMoveToTransform> handler;
        private InFlight? inFlight;
        private Action? landed;

        public Landing(Stack<Landing> free)
        {
            this.free = free;
            handler = Landed;
        }

        public void Wait(SmoothMoveToTransform mover, InFlight count, Action action)
        {
            inFlight = count;
            landed = action;
            mover.OnFinishMovement += handler;
        }

        private void Landed(SmoothMoveToTransform mover)
        {
            mover.OnFinishMovement -= handler;
            var action = landed;
            inFlight!.Count--;
            (inFlight, landed) = (null, null);
            free.Push(this);
            action?.Invoke();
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
        stopRun = null;
    }
}
