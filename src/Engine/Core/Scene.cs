namespace Engine;

/// <summary>A loaded scene: a named set of root objects in a runtime.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(EngineRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public EngineRuntime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>
    /// False while the scene is built over several frames (<see cref="SceneManager.Loading"/>): its objects have not
    /// all been built, woken or started, and none of its behaviours updates yet.
    /// </summary>
    public bool IsReady => Phase == LoadPhase.Ready;

    internal LoadPhase Phase { get; set; } = LoadPhase.Ready;

    /// <summary>
    /// Where a scene built over several frames stands: its objects are made (their behaviours wait to wake), then
    /// woken in creation order, then started; only then do they update. A scene a load replaced is unloading: its
    /// objects are destroyed a slice a frame and do nothing meanwhile.
    /// </summary>
    internal enum LoadPhase { Ready, Building, Waking, Starting, Unloading }
    public ListView<SceneObject> RootObjects => new(roots);

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject CreateObject(string name) => new(name, this);

    internal void AddRoot(SceneObject so)
    {
        if (roots.Contains(so)) return;
        roots.Add(so);
        if (rootRoom > 0) rootRoom--;
    }

    private int rootRoom;

    /// <summary>
    /// Makes room among the root objects for this many more, on top of the room made before and not used yet: pieces
    /// that leave their parent for the root in play (a gem's burst flying to the player) then grow nothing.
    /// </summary>
    public void MakeRoomForRoots(int more)
    {
        if (more <= 0) return;
        rootRoom += more;
        roots.EnsureCapacity(roots.Count + rootRoom);
    }

    internal void RemoveRoot(SceneObject so) => roots.Remove(so);
    internal int RootIndex(SceneObject so) => roots.IndexOf(so);

    /// <summary>Every object of this scene, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (var i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (var i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    public override string ToString() => Name;
}
