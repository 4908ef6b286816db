namespace Engine;

/// <summary>
/// Registered scene builders and the loaded scenes. A load replaces the active scene's objects at the end of the
/// frame it is asked for (objects marked to survive scene loads move to the persistent scene) and builds the new
/// scene over the next frames, a budgeted slice a frame: its builder's steps, then waking its behaviours in creation
/// order, then starting them. Until the last of them has started the scene is not ready: none of its behaviours
/// updates, its routines wait, and the physics does not step. Awake, OnEnable and Start then come in the order a
/// build in one frame gives. With <see cref="CollectAroundLoads"/> the load also schedules the garbage collector
/// (see <see cref="LoadCollections"/>).
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime runtime;
    private readonly List<SceneDefinition> definitions = [];
    private readonly LoadCollections collections = new();
    private PendingLoad? pending;
    private StagedLoad? loading;

    internal SceneManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene(runtime, "DontDestroyOnLoad", -1);
        Active = new Scene(runtime, "Empty", -1);
    }

    /// <summary>The scene that new levels and screens load into.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<SceneDefinition> Definitions => definitions;

    /// <summary>Raised after a scene has been built and its objects woken (before they start).</summary>
    public event Action<Scene>? SceneLoaded;

    public int SceneCountInBuild => definitions.Count == 0 ? 0 : definitions.Max(d => d.BuildIndex) + 1;

    /// <summary>Registers a scene builder under a name and a build index (negative for scenes outside the build order).</summary>
    public void Register(string name, int buildIndex, Action<Scene> build) => Register(new SceneDefinition(name, buildIndex, build));

    /// <summary>Registers a builder in steps, which a load spreads over frames (see <see cref="SceneDefinition.Steps"/>).</summary>
    public void Register(string name, int buildIndex, Func<Scene, IEnumerable<float>> steps) => Register(new SceneDefinition(name, buildIndex, steps));

    private void Register(SceneDefinition definition)
    {
        definitions.RemoveAll(d => d.Name == definition.Name);
        definitions.Add(definition);
    }

    public bool HasScene(string name) => definitions.Any(d => d.Name == name);

    public SceneDefinition? Find(string name) => definitions.FirstOrDefault(d => d.Name == name);

    public SceneDefinition? Find(int buildIndex) => definitions.FirstOrDefault(d => d.BuildIndex == buildIndex);

    /// <summary>
    /// Loads a scene by name, starting at the end of this frame: a scene with a builder in steps is built over the
    /// next frames (see <see cref="Loading"/>), any other at once. An unknown name logs an error and loads nothing.
    /// </summary>
    public bool LoadScene(string name) => Request(Find(name), name) != null;

    public bool LoadScene(int buildIndex) => Request(Find(buildIndex), $"#{buildIndex}") != null;

    /// <summary>Loads a scene as <see cref="LoadScene(string)"/> does, reporting its progress; null when the scene is unknown.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name) => Request(Find(name), name);

    public SceneLoadOperation? LoadSceneAsync(int buildIndex) => Request(Find(buildIndex), $"#{buildIndex}");

    /// <summary>The load being built now (its scene is <see cref="Active"/> and not yet ready), or null.</summary>
    public SceneLoadOperation? Loading => loading?.Operation;

    /// <summary>Raised when a load begins, as the old scene goes (the new one is empty then).</summary>
    public event Action<SceneLoadOperation>? LoadStarted;

    /// <summary>
    /// Pieces of load work (builder steps, behaviours woken, behaviours started) a frame does at most when the host
    /// gives no clock (<see cref="Time.Clock"/>); under a clock a frame's share is <see cref="LoadMillisecondsPerFrame"/>.
    /// </summary>
    public int LoadStepsPerFrame { get; set; } = 2000;

    /// <summary>Milliseconds of load work a frame does at most, measured on the host's clock.</summary>
    public double LoadMillisecondsPerFrame { get; set; } = 6;

    /// <summary>
    /// Whether a load in frames (not <see cref="LoadImmediately"/>) keeps the garbage collector out of its build, as a
    /// game does at its loading screen: a full collection in a frame of its own once the old scene has gone, a no-GC
    /// region over the build sized from what the scene's build allocated the last time (<see cref="LoadRegionBytes"/>
    /// the first time), ended once its behaviours have started, then two collections of the young generations, a
    /// frame each, that carry what was built to the oldest generation before the scene is ready. Play that allocates
    /// little then meets only small collections. Off by default (tests load many small scenes); the game turns it on.
    /// </summary>
    public bool CollectAroundLoads { get; set; }

    /// <summary>The no-GC region of a scene's first load in frames, before its build has been measured.</summary>
    public long LoadRegionBytes { get; set; } = 48L << 20;

    /// <summary>True while a load of this manager holds the process's no-GC region.</summary>
    public bool HoldsNoGCRegion => collections.HoldsRegion;

    /// <summary>Bytes (all threads) the scene's build allocated from its collection to its last start, the last time it loaded with <see cref="CollectAroundLoads"/>; 0 before.</summary>
    public long MeasuredLoadBytes(string scene) => collections.Measured.GetValueOrDefault(scene);

    /// <summary>
    /// The fraction a builder's step yields for work that builds nothing, before the build proper (a process's first
    /// load finishing the code warm-up). With <see cref="CollectAroundLoads"/> such steps run outside the no-GC region,
    /// and the full collection and the region come again, in a frame of their own, once the builder yields a fraction
    /// of its build: the step that yields it runs before them too, so it should build nothing (a file read).
    /// </summary>
    public const float Prelude = -1f;

    /// <summary>Collections of the young generations after a build, a frame each: two carry the new objects to the oldest.</summary>
    private const int SettleCollections = 2;

    private SceneLoadOperation? Request(SceneDefinition? def, string label)
    {
        if (def == null)
        {
            runtime.Log.Error($"Scene '{label}' is not registered");
            return null;
        }
        var op = new SceneLoadOperation(def.Name);
        pending = new PendingLoad(def, op);
        return op;
    }

    /// <summary>Builds a scene at once, replacing the active one. Used by hosts at start-up and by tests.</summary>
    public Scene LoadImmediately(string name)
    {
        var def = Find(name) ?? throw new ArgumentException($"Scene '{name}' is not registered");
        return Build(def);
    }

    /// <summary>End of frame: begins a requested load once none is under way, then builds and wakes a slice of it.</summary>
    internal void ApplyPendingLoad()
    {
        if (loading == null && pending is { } next && next.Operation.AllowSceneActivation)
        {
            pending = null;
            Begin(next);
        }
        if (loading is { Scene.Phase: Scene.LoadPhase.Building or Scene.LoadPhase.Waking } load) Advance(load);
    }

    /// <summary>Start and Update of the frame: starts a slice of a load's behaviours; the last slice makes its scene ready.</summary>
    internal void AdvanceStarts()
    {
        if (loading is not { Scene.Phase: Scene.LoadPhase.Starting } load) return;
        if (!load.Started)
        {
            var budget = new LoadBudget(this, runtime.Time.Clock);
            var share = CollectAroundLoads ? 0.07f : 0.1f;
            if (!runtime.Lifecycle.RunHeldStarts(ref budget, out var started, out var total))
            {
                load.Report(0.9f + 0.6f * share * started / Math.Max(1, total));
                return;
            }
            // the colliders still in the world once every behaviour has started get their shapes, a slice a frame
            if (!runtime.Physics.JoinHeld(ref budget))
            {
                load.Report(0.9f + 0.6f * share);
                return;
            }
            runtime.Physics.HoldJoins = false;
            load.Started = true;
            // the build is done: the region ends (even were the collections turned off meanwhile), and the
            // collections that settle it come in the next frames
            if (load.Collected) collections.AfterBuild();
            if (CollectAroundLoads)
            {
                load.Report(0.97f);
                return;
            }
        }
        if (CollectAroundLoads && load.Settled < SettleCollections)
        {
            // a collection the runtime turned into a full one in the background finishes first: the next would wait
            // for it in its own frame
            if (collections.BackgroundUnderWay(runtime.Time.Clock)) return;
            collections.Settle();
            load.Report(0.97f + 0.01f * ++load.Settled);
            if (load.Settled < SettleCollections) return;
        }
        loading = null;
        load.Scene.Phase = Scene.LoadPhase.Ready;
        runtime.Lifecycle.ReleaseHeld();
        load.Operation.Complete();
    }

    private void Begin(PendingLoad next)
    {
        var old = Active;
        var scene = Replace(next.Definition, keepOld: true);
        var load = new StagedLoad(next.Definition, next.Operation, scene);
        // the old scene goes a slice a frame too, children before parents as at once: until then it does nothing
        old.Phase = Scene.LoadPhase.Unloading;
        load.Unload = Lifecycle.ChildrenFirst(old);
        loading = load;
        scene.Phase = Scene.LoadPhase.Building;
        // the colliders the build enables make their shapes once the scene has started (see PhysicsWorld.HoldJoins)
        runtime.Physics.HoldJoins = true;
        LoadStarted?.Invoke(load.Operation);
        var steps = next.Definition.Steps;
        load.Steps = steps != null ? steps(scene).GetEnumerator() : OneStep(next.Definition, scene);
    }

    private static IEnumerator<float> OneStep(SceneDefinition def, Scene scene)
    {
        def.Build(scene);
        yield return 1f;
    }

    private void Advance(StagedLoad load)
    {
        var budget = new LoadBudget(this, runtime.Time.Clock);
        if (load.Unload != null && !Unload(load, ref budget)) return;
        if (load.Scene.Phase == Scene.LoadPhase.Building && CollectAroundLoads && !load.Collected)
        {
            // the old scene is garbage now and the new one not begun, the cheapest moment for a full collection:
            // it takes a frame of its own
            if (budget.Taken > 0) return;
            load.Collected = true;
            collections.BeforeBuild(load.Definition.Name, LoadRegionBytes);
            return;
        }
        if (load.Scene.Phase == Scene.LoadPhase.Building)
        {
            while (budget.Take())
            {
                bool more;
                try
                {
                    more = load.Steps!.MoveNext();
                }
                catch (Exception ex)
                {
                    // the objects built so far stay and wake; the fault goes to the log as a failing frame's would
                    runtime.ReportFault(ex, $"building the scene '{load.Definition.Name}'");
                    more = false;
                }
                if (!more)
                {
                    load.Steps!.Dispose();
                    load.Steps = null;
                    load.Scene.Phase = Scene.LoadPhase.Waking;
                    break;
                }
                var at = load.Steps!.Current;
                if (at < 0 && !load.InPrelude)
                {
                    // work that builds nothing (a first load's code warm-up): its garbage is left to the collector
                    load.InPrelude = true;
                    collections.Abandon();
                }
                else if (at >= 0 && load.InPrelude)
                {
                    // the build proper begins: the collection and the region come again, in a frame of their own
                    load.InPrelude = false;
                    if (load.Collected)
                    {
                        load.Collected = false;
                        break;
                    }
                }
                load.Report(0.7f * Math.Clamp(at, 0f, 1f));
            }
        }
        if (load.Scene.Phase != Scene.LoadPhase.Waking) return;
        if (!runtime.Lifecycle.WakeHeld(ref budget, out var woken, out var total))
        {
            load.Report(0.7f + 0.2f * woken / Math.Max(1, total));
            return;
        }
        load.Report(0.9f);
        load.Scene.Phase = Scene.LoadPhase.Starting;
        SceneLoaded?.Invoke(load.Scene);
    }

    /// <summary>Destroys the next objects of the scene a load replaced; true once all are gone.</summary>
    private bool Unload(StagedLoad load, ref LoadBudget budget)
    {
        var list = load.Unload!;
        while (load.Unloaded < list.Count)
        {
            if (!budget.Take()) return false;
            runtime.Lifecycle.DestroyOneNow(list[load.Unloaded++]);
        }
        load.Unload = null;
        // the UI's older sorts may still list the old scene's canvases, and through them all of it
        UI.UiRegistry.Of(runtime).ForgetOldSorts();
        return true;
    }

    private Scene Build(SceneDefinition def)
    {
        var scene = Replace(def);
        runtime.Lifecycle.BeginDeferral();
        try
        {
            def.Build(scene);
        }
        finally
        {
            runtime.Lifecycle.EndDeferral();
        }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Moves the objects that survive to the persistent scene, destroys the rest and makes a new empty active scene.</summary>
    private Scene Replace(SceneDefinition def, bool keepOld = false)
    {
        if (loading != null)
        {
            // a load replaced before it was ready: what it built goes with the scene, and what it was taking down goes now
            loading.Steps?.Dispose();
            if (loading.Unload is { } left)
                for (var i = loading.Unloaded; i < left.Count; i++) runtime.Lifecycle.DestroyOneNow(left[i]);
            loading = null;
            runtime.Lifecycle.DropHeld();
            collections.Abandon();
            // the colliders it held join at the next step or query
            runtime.Physics.HoldJoins = false;
        }
        var old = Active;
        foreach (var root in old.RootObjects.ToArray())
        {
            if (root.DontDestroyOnLoad)
            {
                old.RemoveRoot(root);
                MoveTo(root, Persistent);
                Persistent.AddRoot(root);
            }
        }
        foreach (var root in Persistent.RootObjects.ToArray())
            if (!root.DontDestroyOnLoad) { Persistent.RemoveRoot(root); }
        if (!keepOld)
        {
            runtime.Lifecycle.DestroySceneNow(old);
            old.Phase = Scene.LoadPhase.Ready;
        }
        old.IsLoaded = false;

        var scene = new Scene(runtime, def.Name, def.BuildIndex);
        Active = scene;
        return scene;
    }

    /// <summary>The runtime goes: a load still under way gives up its no-GC region.</summary>
    internal void Shutdown() => collections.Abandon();

    private static void MoveTo(SceneObject so, Scene scene)
    {
        so.scene = scene;
        foreach (var child in so.Transform.children) MoveTo(child.SceneObject, scene);
    }

    /// <summary>All loaded scenes: the persistent one first, then the active one.</summary>
    public IEnumerable<Scene> Loaded()
    {
        yield return Persistent;
        yield return Active;
    }

    /// <summary>The first active, enabled component of the type in the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FirstIn<T>(Persistent, includeInactive) ?? FirstIn<T>(Active, includeInactive);

    /// <summary>The first active, enabled component of the type in one scene (the persistent one: a walk of a few objects).</summary>
    public T? FindObjectOfType<T>(Scene scene, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(scene);
        return FirstIn<T>(scene, includeInactive);
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        AllIn(Persistent, list, includeInactive);
        AllIn(Active, list, includeInactive);
        return list.ToArray();
    }

    // the walks below visit the objects in the order of Scene.AllObjects (each root, then its children depth first),
    // making no iterator or stack: games look things up while they play

    private static T? FirstIn<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (var root in scene.RootObjects)
            if (FirstIn<T>(root.Transform, includeInactive) is { } found) return found;
        return null;
    }

    private static T? FirstIn<T>(Transform t, bool includeInactive) where T : class
    {
        var so = t.SceneObject;
        if (includeInactive || so.ActiveInHierarchy)
            foreach (var c in so.components)
                if (c is T found && Counts(c, includeInactive)) return found;
        foreach (var child in t.children)
            if (FirstIn<T>(child, includeInactive) is { } inChild) return inChild;
        return null;
    }

    private static void AllIn<T>(Scene scene, List<T> into, bool includeInactive) where T : class
    {
        foreach (var root in scene.RootObjects) AllIn(root.Transform, into, includeInactive);
    }

    private static void AllIn<T>(Transform t, List<T> into, bool includeInactive) where T : class
    {
        var so = t.SceneObject;
        if (includeInactive || so.ActiveInHierarchy)
            foreach (var c in so.components)
                if (c is T found && Counts(c, includeInactive)) into.Add(found);
        foreach (var child in t.children) AllIn(child, into, includeInactive);
    }

    private static bool Counts(Component c, bool includeInactive) => !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled);

    private sealed record PendingLoad(SceneDefinition Definition, SceneLoadOperation Operation);

    private sealed class StagedLoad(SceneDefinition definition, SceneLoadOperation operation, Scene scene)
    {
        public SceneDefinition Definition { get; } = definition;
        public SceneLoadOperation Operation { get; } = operation;
        public Scene Scene { get; } = scene;
        public IEnumerator<float>? Steps { get; set; }

        /// <summary>The replaced scene's objects, children before parents, still to destroy; null once they are gone.</summary>
        public List<SceneObject>? Unload { get; set; }
        public int Unloaded { get; set; }

        /// <summary>The full collection before the build has been made.</summary>
        public bool Collected { get; set; }

        /// <summary>The builder's last step yielded a negative fraction: work before the build (<see cref="Prelude"/>).</summary>
        public bool InPrelude { get; set; }

        /// <summary>Every behaviour of the scene has started; with collections, the region has ended.</summary>
        public bool Started { get; set; }

        /// <summary>Collections made since the build, to carry it to the oldest generation.</summary>
        public int Settled { get; set; }

        /// <summary>Progress only grows, and reaches 1 only when the scene is ready.</summary>
        public void Report(float progress) => Operation.Progress = Math.Max(Operation.Progress, Math.Min(progress, 0.999f));
    }
}
