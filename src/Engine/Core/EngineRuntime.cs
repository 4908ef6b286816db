namespace Engine;

/// <summary>
/// One running game: its clocks, input, saved preferences, log, random source, physics, scenes and routines,
/// and the frame loop that calls every behaviour in a fixed order.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private float fixedAccumulator;
    private bool disposed;
    private readonly Dictionary<string, int> faultCounts = [];
    private bool frameFaulted;
    private int faultedFrames;

    /// <summary>
    /// How many more failed frames than sound ones the run takes before it is given up as crashed (each sound frame
    /// cancels one failed frame).
    /// </summary>
    public int MaxFaultedFrames { get; set; } = 60;

    public EngineRuntime(IPreferenceStore? preferences = null, Log? log = null, int seed = 0)
    {
        Log = log ?? new Log();
        Preferences = preferences ?? new MemoryPreferenceStore();
        if (Preferences is MemoryPreferenceStore memory) memory.Log = Log;
        Random = new RandomSource(seed);
        Time = new Time();
        Input = new Input();
        Application = new ApplicationInfo();
        Screen = new ScreenInfo();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Active = this;
#pragma warning disable RS0030 // raised here, used by nothing in the shipped code
        Created?.Invoke(this);
#pragma warning restore RS0030
    }

    /// <summary>
    /// Raised by every new runtime. Only test tooling listens (a test assembly watches each runtime its tests make
    /// for hook failures); the banned-API list keeps it out of the engine and the game, so it is no way to reach
    /// "the current runtime".
    /// </summary>
    public static event Action<EngineRuntime>? Created;

    /// <summary>
    /// The runtime that is running now. Only static lookups that cannot be handed a runtime (single-instance
    /// components' Instance) read it; everything else reaches the runtime through its scene object.
    /// </summary>
    public static EngineRuntime? Active { get; private set; }

    public Log Log { get; }
    public IPreferenceStore Preferences { get; }
    public RandomSource Random { get; }
    public Time Time { get; }
    public Input Input { get; }
    public ApplicationInfo Application { get; }
    public ScreenInfo Screen { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Services the hosts and the game hang on the runtime (renderer model, audio, analytics…), by type.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>
    /// Raised for every exception the engine catches from a component so that the frame goes on (a lifecycle hook, a
    /// routine, a trigger, collision or pointer callback), before it is logged. Test harnesses fail a test on it.
    /// </summary>
    public event Action<HookFailure>? HookFailed;

    internal void RaiseHookFailed(HookFailure failure) => HookFailed?.Invoke(failure);

    /// <summary>Raised right after input is sampled, before the fixed steps: the UI dispatches pointer events here.</summary>
    public event Action? InputSampled;

    /// <summary>
    /// Runs one whole frame of the given real length with nothing drawn (the headless host, tests, benchmarks):
    /// <see cref="BeginFrame"/> then <see cref="EndFrame"/>. A host that draws calls the two itself and draws between them.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        BeginFrame(realDeltaSeconds);
        EndFrame();
    }

    /// <summary>
    /// Runs steps 1 to 6 of a frame: input and pointer events, fixed steps, Start and Update, routines, LateUpdate,
    /// and the UI layout. What is on screen afterwards is final for the frame: the host draws it, then calls <see cref="EndFrame"/>.
    /// </summary>
    public void BeginFrame(float realDeltaSeconds)
    {
        Active = this;
        if (realDeltaSeconds < 0) realDeltaSeconds = 0;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDeltaSeconds;
        t.RealTimeDouble += realDeltaSeconds;
        t.RealTime = (float)t.RealTimeDouble;
        var scaled = MathF.Min(realDeltaSeconds, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameDeltaTime = scaled;

        Input.Sample();
        InputSampled?.Invoke();

        Lifecycle.RunStarts();
        fixedAccumulator += scaled;
        var frameStart = t.GameClock;
        var fixedStart = t.FixedClock;
        var steps = 0;
        while (fixedAccumulator >= t.FixedDeltaTime - 1e-6f && t.FixedDeltaTime > 0)
        {
            fixedAccumulator -= t.FixedDeltaTime;
            steps++;
            t.inFixedStep = true;
            t.FixedClock = fixedStart + steps * (double)t.FixedDeltaTime;
            t.GameClock = t.FixedClock;
            try
            {
                Lifecycle.RunFixedUpdates();
                // a scene still loading is not simulated: its bodies and triggers wait until all of it has started
                if (Scenes.Loading == null) SimulateStep(t.FixedDeltaTime);
            }
            finally
            {
                t.inFixedStep = false;
            }
            Routines.ResumeAfterFixedStep();
        }
        t.GameClock = frameStart + scaled;

        Lifecycle.RunStarts();
        Scenes.AdvanceStarts();
        Lifecycle.RunUpdates();
        Routines.ResumeFrame();
        Lifecycle.RunLateUpdates();
        UI.Canvas.LayoutAll(this);
    }

    private void SimulateStep(float dt)
    {
        try
        {
            Physics.Simulate(dt);
            Physics.DispatchEvents();
        }
        catch (Exception ex)
        {
            // the bodies go back to their last sound state; the next step starts from there
            Physics.Recover();
            ReportFault(ex, "the physics step");
        }
    }

    /// <summary>Runs step 8 of a frame, after the host drew it: end-of-frame routines, destruction, a requested scene load, the store's timer.</summary>
    public void EndFrame()
    {
        Routines.ResumeEndOfFrame();
        Lifecycle.ApplyDestroys();
        Scenes.ApplyPendingLoad();
        Lifecycle.ApplyDestroys();
        Lifecycle.Compact();
        Preferences.Tick(Time.RealTimeDouble);
        Input.EndFrame();
    }

    /// <summary>
    /// Runs one whole frame with nothing drawn as <see cref="Step"/> does, guarded: <see cref="BeginFrameGuarded"/>
    /// then <see cref="EndFrameGuarded"/>. Returns false when the frame failed somewhere.
    /// </summary>
    public bool StepGuarded(float realDeltaSeconds)
    {
        BeginFrameGuarded(realDeltaSeconds);
        return EndFrameGuarded();
    }

    /// <summary>
    /// Runs <see cref="BeginFrame"/>, catching an exception at its edge: it is logged with its stack and the frame
    /// goes on to drawing. A host that draws catches its drawing's exceptions itself and reports them with
    /// <see cref="ReportFault"/> ("drawing"), then calls <see cref="EndFrameGuarded"/>.
    /// </summary>
    public void BeginFrameGuarded(float realDeltaSeconds)
    {
        frameFaulted = false;
        try
        {
            BeginFrame(realDeltaSeconds);
        }
        catch (Exception ex)
        {
            ReportFault(ex, "the frame");
        }
    }

    /// <summary>
    /// Runs <see cref="EndFrame"/>, catching an exception at its edge, and counts the frame: when failed frames (a
    /// fault in the frame's logic, its drawing or its end) outnumber sound ones by <see cref="MaxFaultedFrames"/>,
    /// the run is marked crashed and asked to quit. Returns false when the frame failed somewhere.
    /// </summary>
    public bool EndFrameGuarded()
    {
        try
        {
            EndFrame();
        }
        catch (Exception ex)
        {
            ReportFault(ex, "the end of the frame");
        }
        if (!frameFaulted)
        {
            // a sound frame forgives one failed one: a fault now and then never adds up, a run that mostly fails does
            if (faultedFrames > 0) faultedFrames--;
            return true;
        }
        if (++faultedFrames >= MaxFaultedFrames && !Application.Crashed)
        {
            Log.Error("the game keeps failing and stops");
            Application.Crash(lastFault ?? "repeated failures");
        }
        return false;
    }

    private string? lastFault;

    /// <summary>
    /// Logs an exception caught at the edge of a frame or a step, with its stack the first times it is seen; a fault
    /// that keeps coming back is counted and logged again only now and then.
    /// </summary>
    public void ReportFault(Exception ex, string where)
    {
        frameFaulted = true;
        var message = $"{where} failed: {ex.GetType().Name}: {ex.Message}";
        lastFault = message;
        var key = where + "|" + ex.GetType().FullName + "|" + ex.Message;
        faultCounts.TryGetValue(key, out var n);
        faultCounts[key] = ++n;
        if (n <= 3) Log.Exception(ex, where + " failed");
        else if (n % 600 == 0) Log.Error($"{message} (seen {n} times)");
    }

    /// <summary>
    /// Marks the run crashed after an exception nothing caught, and logs it with its stack. The host's quit that
    /// follows is the crashed one: the store is flushed, no quit hook runs.
    /// </summary>
    public void Crash(Exception ex)
    {
        Log.Exception(ex, "unhandled exception");
        Application.Crash($"{ex.GetType().Name}: {ex.Message}");
    }

    /// <summary>
    /// Tells every behaviour the application is quitting, then flushes the store. After a crash the behaviours are
    /// not told: what they would save comes from a state that can no longer be trusted, while every value the game
    /// had already set is still flushed.
    /// </summary>
    public void Quit()
    {
        if (Application.Crashed)
        {
            Log.Warning("quitting after a crash: the values saved before it are kept, nothing from the broken state is saved");
            try
            {
                Preferences.Flush();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "flushing the store");
            }
            return;
        }
        foreach (var scene in Scenes.Loaded())
            foreach (var so in scene.AllObjects().ToArray())
                foreach (var c in so.components.ToArray())
                    if (c is Behaviour { awoken: true } b && !b.IsDestroyed)
                        Lifecycle.Call(b, nameof(Behaviour.OnApplicationQuit), static x => x.OnApplicationQuit());
        Application.RaiseQuitting();
        Preferences.Flush();
    }

    /// <summary>Tells every behaviour the application lost or regained focus.</summary>
    public void SetPaused(bool paused)
    {
        foreach (var scene in Scenes.Loaded())
            foreach (var so in scene.AllObjects().ToArray())
                foreach (var c in so.components.ToArray())
                    if (c is Behaviour { awoken: true } b && !b.IsDestroyed)
                        Lifecycle.Call(b, nameof(Behaviour.OnApplicationPause), x => x.OnApplicationPause(paused));
        Application.RaisePause(paused);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Scenes.Shutdown();
        Preferences.Flush();
        (Preferences as IDisposable)?.Dispose();
        Physics.Dispose();
        if (Active == this) Active = null;
    }
}
