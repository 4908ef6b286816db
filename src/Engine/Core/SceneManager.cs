namespace Engine;

/// <summary>
/// Registered scene builders and the loaded scenes. A single load replaces the active scene's objects at the end
/// of the frame; objects marked to survive scene loads move to the persistent scene.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime runtime;
    private readonly List<SceneDefinition> definitions = [];
    private PendingLoad? pending;
    private readonly List<SceneLoadOperation> background = [];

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

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public int SceneCountInBuild => definitions.Count == 0 ? 0 : definitions.Max(d => d.BuildIndex) + 1;

    /// <summary>Registers a scene builder under a name and a build index (negative for scenes outside the build order).</summary>
    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        definitions.RemoveAll(d => d.Name == name);
        definitions.Add(new SceneDefinition(name, buildIndex, build));
    }

    public bool HasScene(string name) => definitions.Any(d => d.Name == name);

    public SceneDefinition? Find(string name) => definitions.FirstOrDefault(d => d.Name == name);

    public SceneDefinition? Find(int buildIndex) => definitions.FirstOrDefault(d => d.BuildIndex == buildIndex);

    /// <summary>Loads a scene by name at the end of this frame. An unknown name logs an error and loads nothing.</summary>
    public bool LoadScene(string name) => Request(Find(name), name, null);

    public bool LoadScene(int buildIndex) => Request(Find(buildIndex), $"#{buildIndex}", null);

    /// <summary>Loads a scene over the next frames, reporting progress; null when the scene is unknown.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name) => RequestAsync(Find(name), name);

    public SceneLoadOperation? LoadSceneAsync(int buildIndex) => RequestAsync(Find(buildIndex), $"#{buildIndex}");

    private SceneLoadOperation? RequestAsync(SceneDefinition? def, string label)
    {
        if (def == null)
        {
            runtime.Log.Error($"Scene '{label}' is not registered");
            return null;
        }
        var op = new SceneLoadOperation(def.Name) { framesLeft = 2 };
        background.Add(op);
        return op;
    }

    private bool Request(SceneDefinition? def, string label, SceneLoadOperation? op)
    {
        if (def == null)
        {
            runtime.Log.Error($"Scene '{label}' is not registered");
            return false;
        }
        pending = new PendingLoad(def, op);
        return true;
    }

    /// <summary>Builds a scene at once, replacing the active one. Used by hosts at start-up and by tests.</summary>
    public Scene LoadImmediately(string name)
    {
        var def = Find(name) ?? throw new ArgumentException($"Scene '{name}' is not registered");
        return Build(def);
    }

    internal void AdvanceBackgroundLoads()
    {
        for (var i = 0; i < background.Count; i++)
        {
            var op = background[i];
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                op.Progress = Math.Min(0.9f, op.Progress + 0.45f);
            }
            else if (op.AllowSceneActivation && pending == null)
            {
                pending = new PendingLoad(Find(op.SceneName)!, op);
                background.RemoveAt(i);
                i--;
            }
        }
    }

    internal void ApplyPendingLoad()
    {
        if (pending == null) return;
        var load = pending;
        pending = null;
        Build(load.Definition);
        load.Operation?.Complete();
    }

    private Scene Build(SceneDefinition def)
    {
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
        runtime.Lifecycle.DestroySceneNow(old);
        old.IsLoaded = false;

        var scene = new Scene(runtime, def.Name, def.BuildIndex);
        Active = scene;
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

    private sealed record PendingLoad(SceneDefinition Definition, SceneLoadOperation? Operation);
}
