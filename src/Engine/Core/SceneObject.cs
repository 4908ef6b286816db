namespace Engine;

/// <summary>
/// A named, tagged, layered object in a scene with a transform and components.
/// Objects created with <see cref="CreateTemplate"/> live outside any scene and are copied by instantiation.
/// </summary>
public sealed class SceneObject
{
    // sized for the transform alone, and grown two at a time (see Attach): a level is mostly objects of one to five
    // components, each kept for the level's life
    internal readonly List<Component> components = new(1);
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;
    internal bool pendingDestroy;

    /// <summary>Creates a root object in a scene.</summary>
    public SceneObject(string name, Scene scene) : this(name, scene, null) { }

    /// <summary>Creates an object as a child of <paramref name="parent"/>, in the parent's scene (or as part of its template).</summary>
    public SceneObject(string name, Transform parent) : this(name, parent.SceneObject.scene, parent) { }

    private SceneObject(string name, Scene? scene, Transform? parent)
    {
        Name = name;
        Transform = new Transform { owner = this };
        // The transform is the first component, and Attach refuses a second one.
        components.Add(Transform);
        this.scene = scene;
        if (parent != null)
        {
            Transform.SetParentInternal(parent, false);
            // activeSelf is still true here, so the parent's state is the result. No hooks are
            // due, as the object has no behaviours yet.
            activeInHierarchy = parent.SceneObject.activeInHierarchy;
        }
        else
        {
            // A root in a scene starts active; without a scene it is a template and stays
            // inactive.
            activeInHierarchy = scene != null;
            scene?.AddRoot(this);
        }
    }

    /// <summary>Creates an inactive template that lives outside any scene.</summary>
    public static SceneObject CreateTemplate(string name)
    {
        // The initializer runs after the constructor, which has already left activeInHierarchy
        // false because there is no scene.
        var so = new SceneObject(name, null, null) { activeSelf = false };
        return so;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene => scene;
    public bool IsTemplate => scene == null;
    public bool IsDestroyed { get; internal set; }
    public bool IsPendingDestroy => pendingDestroy;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Kept across single scene loads (moved to the runtime's persistent scene on the next load).</summary>
    public bool DontDestroyOnLoad { get; private set; }

    public ListView<Component> Components => new(components);

    internal EngineRuntime? Runtime => scene?.Runtime;

    /// <summary>Marks this root object (or the root of its hierarchy) to survive single scene loads.</summary>
    public void MarkDontDestroyOnLoad()
    {
        // Only the root carries the flag, and scene loading tests roots only. Called on a child,
        // this leaves the child's own property unchanged.
        Transform.Root.SceneObject.DontDestroyOnLoad = true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor; one that does not derive from
        // Component fails at the cast.
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}"));
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.owner = this;
        if (components.Count == components.Capacity) components.Capacity = components.Count + 2;
        components.Add(c);
        if (c is Behaviour b) scene?.Runtime.Lifecycle.ComponentAdded(b);
    }

    /// <summary>
    /// Returns the first match in the order the components were added. T may be an interface, as
    /// the test is on the run-time type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are exempt because they are never active, yet their components must be found
        // before any copy is made.
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var so = child.SceneObject;
            // activeSelf is enough here, since the parents on the way down have already been
            // tested. An inactive child hides its whole subtree.
            if (!includeInactive && !so.activeSelf) continue;
            var found = so.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with what <see cref="GetComponentsInChildren{T}(bool)"/> returns, making no array.</summary>
    internal void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        Collect(this, into, includeInactive);
    }

    private static void Collect<T>(SceneObject so, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !so.activeSelf) return;
        foreach (var c in so.components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in so.Transform.children) Collect(child.SceneObject, list, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and then climbs to the root; inactive objects are searched too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates this object; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        // A root has no parent to ask, so being in a scene counts as an active parent and being a
        // template as an inactive one.
        var parentActive = Transform.Parent == null ? scene != null : Transform.Parent.SceneObject.activeInHierarchy;
        UpdateHierarchyActive(parentActive);
    }

    /// <summary>
    /// Changes only the flag: no hooks run, and activeInHierarchy keeps its old value until the
    /// next hierarchy update.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    internal void UpdateHierarchyActiveFromParent() =>
        UpdateHierarchyActive(Transform.Parent == null ? scene != null : Transform.Parent.SceneObject.activeInHierarchy);

    internal void UpdateHierarchyActive(bool parentActive)
    {
        var now = activeSelf && parentActive && scene != null && !IsDestroyed;
        // No change here means none for the children either. Activating a child under an inactive
        // parent ends here with false on both sides, and the child's activeSelf takes effect once
        // the parent becomes active.
        if (now == activeInHierarchy)
        {
            return;
        }
        // Set before the hooks, because Wake returns early for an object that is not active in the
        // hierarchy.
        activeInHierarchy = now;
        var lifecycle = scene?.Runtime.Lifecycle;
        if (lifecycle == null) return;
        if (now)
        {
            // parents first, then children, as objects wake top-down
            lifecycle.ObjectActivated(this);
            // A copy, since the hooks that run on the way may add, move or remove children.
            using var children = new Snapshot<Transform>(Transform.children);
            foreach (var child in children.Items) child.SceneObject.UpdateHierarchyActive(true);
        }
        else
        {
            // The reverse order: children are deactivated first, so their OnDisable hooks run
            // before those of this object.
            using var children = new Snapshot<Transform>(Transform.children);
            foreach (var child in children.Items) child.SceneObject.UpdateHierarchyActive(false);
            lifecycle.ObjectDeactivated(this);
        }
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || pendingDestroy) return;
        if (scene == null)
        {
            // A template's behaviours were never woken, so there are no hooks to run and no reason
            // to wait for the end of the frame.
            DestroyTemplate();
            return;
        }
        scene.Runtime.Lifecycle.RequestDestroy(this);
    }

    private void DestroyTemplate()
    {
        // The list is copied because each child detaches itself in the last step of its own call.
        foreach (var child in Transform.children.ToArray()) child.SceneObject.DestroyTemplate();
        IsDestroyed = true;
        foreach (var c in components) c.IsDestroyed = true;
        Transform.SetParentInternal(null, false);
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("destroy the object instead of its transform");
        if (c.IsDestroyed) return;
        if (scene == null)
        {
            c.IsDestroyed = true;
            components.Remove(c);
            return;
        }
        // Only queued: GetComponent still finds the component until Lifecycle.ApplyDestroys has
        // removed it.
        scene.Runtime.Lifecycle.RequestDestroy(c);
    }

    /// <summary>Finds a child by name, or a path of names separated by '/'.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    public override string ToString() => Name;
}
