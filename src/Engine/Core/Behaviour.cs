using System.Collections;

namespace Engine;

/// <summary>
/// The base of every component the engine calls at fixed moments: creation, enabling, each frame,
/// each physics step, trigger and collision contacts, disabling and destruction.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool startQueued;
    internal Slots slots;
    /// <summary>The routines running on this behaviour, oldest first, linked through the routines themselves (a host keeps no list to make).</summary>
    internal Routine? firstRoutine, lastRoutine;
    internal int routineCount;
    internal readonly BehaviourHooks hooks;

    protected Behaviour()
    {
        hooks = BehaviourHooks.For(GetType());
        slots = Slots.None;
    }

    /// <summary>The behaviour's place in each of the three update lists, -1 where it is on none (held inline: no array per behaviour).</summary>
    [System.Runtime.CompilerServices.InlineArray(3)]
    internal struct Slots
    {
        private int first;

        public static Slots None
        {
            get
            {
                var s = default(Slots);
                s[0] = s[1] = s[2] = -1;
                return s;
            }
        }
    }

    internal void ResetForCopy()
    {
        awoken = false;
        started = false;
        enableCalled = false;
        startQueued = false;
        slots = Slots.None;
        firstRoutine = lastRoutine = null;
        routineCount = 0;
    }

    internal void AddRoutine(Routine r)
    {
        r.prevOnHost = lastRoutine;
        r.nextOnHost = null;
        if (lastRoutine != null) lastRoutine.nextOnHost = r;
        else firstRoutine = r;
        lastRoutine = r;
        r.onHost = true;
        routineCount++;
    }

    internal void RemoveRoutine(Routine r)
    {
        if (!r.onHost) return;
        if (r.prevOnHost != null) r.prevOnHost.nextOnHost = r.nextOnHost;
        else firstRoutine = r.nextOnHost;
        if (r.nextOnHost != null) r.nextOnHost.prevOnHost = r.prevOnHost;
        else lastRoutine = r.prevOnHost;
        r.prevOnHost = r.nextOnHost = null;
        r.onHost = false;
        routineCount--;
    }

    /// <summary>Enabled behaviours are updated; disabling calls OnDisable, enabling OnEnable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Scene?.Runtime.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner is { ActiveInHierarchy: true };

    // The frame steps named below are those of the frame order in DESIGN.md (EngineRuntime.BeginFrame/EndFrame).

    /// <summary>Once, when the component is created on an active object or its object first becomes active (outside the frame steps, at that call).</summary>
    protected internal virtual void Awake() { }
    /// <summary>After Awake and at every later enabling, at the call that enabled it.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the component's first FixedUpdate or Update (start of step 2, or step 3 for one enabled meanwhile).</summary>
    protected internal virtual void Start() { }
    /// <summary>Step 2: each fixed step of 0.02 s of game time, before the physics step and its trigger and collision callbacks.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Step 3: once a frame, after the fixed steps and before the routines resume.</summary>
    protected internal virtual void Update() { }
    /// <summary>Step 5: once a frame, after every Update and the routines, before the UI layout (step 6) and drawing (step 7).</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>When the component or its object is deactivated, at that call; before OnDestroy.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Step 8: at the end of the frame in which Destroy was called (or when its scene is unloaded there).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called at once when Destroy is requested, before the end-of-frame removal (engine components leave the world here).</summary>
    internal virtual void OnDestroyRequested() { }

    /// <summary>Step 2, after the physics step: a trigger began to overlap another collider this fixed step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Step 2, after the physics step: each fixed step a trigger still overlaps another collider.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>Step 2, after the physics step: a trigger stopped overlapping another collider (or it left the world).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Step 2, after the physics step: two solid colliders came into contact this fixed step.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Step 2, after the physics step: each fixed step two solid colliders stay in contact.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }
    /// <summary>Step 2, after the physics step: two solid colliders parted.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>Outside the frame: when the host stops the game, before the store's last flush.</summary>
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Between frames: the window lost (true) or regained (false) focus, before the next frame's step 1.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Starts a timed routine on this behaviour. It runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>
    /// Starts a timed routine that no one needs to hold (to stop it, wait for it or ask whether it ended): the same as
    /// <see cref="StartRoutine"/>, but its record is used again once it has ended, so a routine started for every
    /// pickup or flight costs only its body. It stops like any other (its host deactivated or destroyed,
    /// <see cref="StopAllRoutines"/>).
    /// </summary>
    public void RunRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine, untracked: true);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Host == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        // a routine that stops takes itself out of the list: the newest first, as many as ran at the call (one that
        // a stop starts is left running)
        for (var n = routineCount; n > 0 && lastRoutine is { } r; n--) r.Stop();
    }

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, as an untracked routine of
    /// this behaviour (it does not happen if the behaviour's routines stop first). Its body is one the runtime uses
    /// again: with an action kept in a field, a delayed call makes nothing.
    /// </summary>
    public void RunAfter(float delaySeconds, Action action) => RunRoutine(Runtime.Routines.DelayedCall(delaySeconds, action));

    /// <summary>Calls a method after a delay of game time.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(InvokeAfter(action, delaySeconds));

    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
