namespace Engine;

/// <summary>
/// Calls the lifecycle hooks of behaviours exactly when they are due and keeps the per-frame update lists.
/// An exception thrown by a hook is logged (rate-limited per behaviour type and hook) and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// These index lists and holes here as well as slots on each behaviour, so all three must keep
    /// the same order.
    /// </summary>
    private const int FixedList = 0, UpdateList = 1, LateList = 2;
    private readonly EngineRuntime runtime;
    /// <summary>
    /// A null entry is a hole left by a disabled behaviour; it stays until Compact.
    /// </summary>
    private readonly List<Behaviour?>[] lists = [new(), new(), new()];
    private readonly int[] holes = new int[3];
    private readonly List<Behaviour> startQueue = [];
    private readonly List<Behaviour> deferred = [];
    private readonly List<SceneObject> destroyObjects = [];
    private readonly List<Component> destroyComponents = [];
    private readonly Dictionary<(Type, string), int> errorCounts = [];
    /// <summary>
    /// Nesting depth of BeginDeferral calls. While it is above zero, behaviours that have not
    /// awoken collect in deferred.
    /// </summary>
    private int deferral;

    // a scene built over frames: its behaviours to wake, to start and to put on the update lists, in order
    private readonly List<Behaviour> heldWake = [];
    private readonly List<Behaviour> heldStarts = [];
    private readonly List<Behaviour> heldEnabled = [];
    private int heldWoken;
    private int heldStarted;

    public Lifecycle(EngineRuntime runtime)
    {
        this.runtime = runtime;
        // the copies walked when a tile's objects wake, start or go (a few hundred at once) borrow arrays held from now
        Snapshot<Behaviour>.Warm(WarmSnapshot);
        Snapshot<Component>.Warm(WarmSnapshot);
        Snapshot<Transform>.Warm(WarmSnapshot);
        Snapshot<SceneObject>.Warm(WarmSnapshot);
        Snapshot<Collider>.Warm(WarmSnapshot);
    }

    private const int WarmSnapshot = 1024;

    public int UpdateCount => lists[UpdateList].Count - holes[UpdateList];

    public void BeginDeferral() => deferral++;

    public void EndDeferral()
    {
        // Only the outermost call wakes the batch: after two BeginDeferral calls the first
        // EndDeferral leaves 1 and returns.
        if (--deferral > 0) return;
        // Works on a copy because an Awake may start a deferral of its own, which fills and
        // empties the same list.
        using var batch = new Snapshot<Behaviour>(deferred);
        deferred.Clear();
        foreach (var b in batch.Items) Wake(b);
    }

    public void ComponentAdded(Behaviour b)
    {
        if (b.owner is not { ActiveInHierarchy: true }) return;
        if (IsBuilding(b)) heldWake.Add(b);
        else if (deferral > 0) deferred.Add(b);
        else Wake(b);
    }

    private static bool IsBuilding(Behaviour b) => b.owner?.scene?.Phase == Scene.LoadPhase.Building;

    private static bool IsHeld(Behaviour b) => b.owner?.scene is { IsReady: false };

    /// <summary>Wakes the next behaviours of the scene being built, in creation order; true once all are awake.</summary>
    // the held lists are walked only while a scene loads, a few frames a load: too few calls for tiering to optimise
    // these loops before the first loads have run them slowly, so they are compiled optimised at once
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool WakeHeld(ref LoadBudget budget, out int woken, out int total)
    {
        while (heldWoken < heldWake.Count && budget.Take()) Wake(heldWake[heldWoken++]);
        woken = heldWoken;
        total = heldWake.Count;
        if (heldWoken < heldWake.Count) return false;
        heldWake.Clear();
        heldWoken = 0;
        return true;
    }

    /// <summary>Starts the next behaviours of the scene being loaded, in the order they were enabled; true once all have.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool RunHeldStarts(ref LoadBudget budget, out int started, out int total)
    {
        while (heldStarted < heldStarts.Count && budget.Take())
        {
            var b = heldStarts[heldStarted++];
            b.startQueued = false;
            if (b.started || b.IsDestroyed || !b.IsActiveAndEnabled || !b.enableCalled) continue;
            b.started = true;
            Call(b, nameof(Behaviour.Start), static x => x.Start());
        }
        started = heldStarted;
        total = heldStarts.Count;
        return heldStarted >= heldStarts.Count;
    }

    /// <summary>The loaded scene is ready: its enabled behaviours join the update lists, in the order they were enabled.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void ReleaseHeld()
    {
        foreach (var b in heldEnabled)
        {
            if (b.IsDestroyed || !b.enableCalled) continue;
            if (b.hooks.FixedUpdate) AddTo(FixedList, b);
            if (b.hooks.Update) AddTo(UpdateList, b);
            if (b.hooks.LateUpdate) AddTo(LateList, b);
        }
        DropHeld();
    }

    /// <summary>Forgets a load's held behaviours (the load is done, or its scene was replaced before it was ready).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void DropHeld()
    {
        foreach (var b in heldStarts) b.startQueued = false;
        heldWake.Clear();
        heldStarts.Clear();
        heldEnabled.Clear();
        heldWoken = 0;
        heldStarted = 0;
    }

    /// <summary>Awake (once) and OnEnable for a behaviour on an active object.</summary>
    private void Wake(Behaviour b)
    {
        // Checked again because a deferred behaviour may have been destroyed or deactivated while
        // it waited. A behaviour deferred twice does no harm, as awoken and enableCalled stop the
        // second pass.
        if (b.IsDestroyed || b.owner is not { ActiveInHierarchy: true }) return;
        if (!b.awoken)
        {
            // Set before the call, so that an Awake which changes Enabled or the active state
            // cannot cause a second Awake.
            b.awoken = true;
            Call(b, nameof(Behaviour.Awake), static x => x.Awake());
            // Awake may have destroyed or deactivated its own object, in which case OnEnable is
            // not due.
            if (b.IsDestroyed || b.owner is not { ActiveInHierarchy: true }) return;
        }
        if (b.Enabled && !b.enableCalled) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        b.enableCalled = true;
        Call(b, nameof(Behaviour.OnEnable), static x => x.OnEnable());
        if (!b.enableCalled) return;
        if (IsHeld(b))
        {
            // a scene still loading: started and updated once all of it is there
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                heldStarts.Add(b);
            }
            heldEnabled.Add(b);
            return;
        }
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
        if (b.hooks.FixedUpdate) AddTo(FixedList, b);
        if (b.hooks.Update) AddTo(UpdateList, b);
        if (b.hooks.LateUpdate) AddTo(LateList, b);
    }

    private void Disable(Behaviour b)
    {
        // Without an OnEnable before it there is nothing to undo, so OnDisable runs only as the
        // partner of an OnEnable.
        if (!b.enableCalled) return;
        b.enableCalled = false;
        RemoveFrom(FixedList, b);
        RemoveFrom(UpdateList, b);
        RemoveFrom(LateList, b);
        Call(b, nameof(Behaviour.OnDisable), static x => x.OnDisable());
    }

    private void AddTo(int list, Behaviour b)
    {
        // Already listed. This also covers an OnEnable that switches the behaviour off and on
        // again, where the inner Enable has added it first.
        if (b.slots[list] >= 0) return;
        b.slots[list] = lists[list].Count;
        lists[list].Add(b);
    }

    private void RemoveFrom(int list, Behaviour b)
    {
        var slot = b.slots[list];
        if (slot < 0) return;
        // Leaves a hole instead of removing the entry, so a running walk and the slots of later
        // behaviours stay valid. Removing B from [A, B, C] gives [A, null, C]: C keeps slot 2, and
        // the hole count of 1 makes the live count 2.
        lists[list][slot] = null;
        b.slots[list] = -1;
        holes[list]++;
    }

    public void EnabledChanged(Behaviour b)
    {
        if (b.owner is not { ActiveInHierarchy: true } || b.IsDestroyed) return;
        if (b.Enabled)
        {
            if ((deferral > 0 || IsBuilding(b)) && !b.awoken) return;
            if (!b.awoken) Wake(b);
            else Enable(b);
        }
        else Disable(b);
    }

    public void ObjectActivated(SceneObject so)
    {
        using var components = new Snapshot<Component>(so.components);
        foreach (var c in components.Items)
        {
            if (c is not Behaviour b) continue;
            if (!b.awoken && IsBuilding(b)) heldWake.Add(b);
            else if (deferral > 0 && !b.awoken) deferred.Add(b);
            else Wake(b);
        }
    }

    public void ObjectDeactivated(SceneObject so)
    {
        // Routines stop before any OnDisable runs, so those hooks already see them as done.
        runtime.Routines.StopAllOn(so);
        using var components = new Snapshot<Component>(so.components);
        foreach (var c in components.Items)
            if (c is Behaviour b) Disable(b);
    }

    public void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Behaviours that a Start enables go into the emptied queue and get their own Start at the
        // next call, not in this pass.
        using var batch = new Snapshot<Behaviour>(startQueue);
        startQueue.Clear();
        foreach (var b in batch.Items)
        {
            // Cleared before the checks, since a behaviour skipped below must be able to enter the
            // queue again.
            b.startQueued = false;
            if (b.started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled || !b.enableCalled)
            {
                continue; // queued again at its next OnEnable
            }
            b.started = true;
            Call(b, nameof(Behaviour.Start), static x => x.Start());
        }
    }

    public void RunFixedUpdates() => Run(FixedList, nameof(Behaviour.FixedUpdate), static b => b.FixedUpdate());
    public void RunUpdates() => Run(UpdateList, nameof(Behaviour.Update), static b => b.Update());
    public void RunLateUpdates() => Run(LateList, nameof(Behaviour.LateUpdate), static b => b.LateUpdate());

    private void Run(int listIndex, string hook, Action<Behaviour> call)
    {
        var list = lists[listIndex];
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b == null || !b.started || b.owner?.scene?.Phase == Scene.LoadPhase.Unloading) continue;
            Call(b, hook, call);
        }
    }

    /// <summary>Removes holes left by disabled behaviours so the lists stay dense.</summary>
    public void Compact()
    {
        // Moves live entries down in order and rewrites their slots. [A, null, C] becomes [A, C]
        // with C in slot 1, and the one leftover entry at the end is cut off.
        for (var l = 0; l < 3; l++)
        {
            if (holes[l] == 0) continue;
            var list = lists[l];
            var w = 0;
            for (var r = 0; r < list.Count; r++)
            {
                var b = list[r];
                if (b == null) continue;
                b.slots[l] = w;
                list[w++] = b;
            }
            list.RemoveRange(w, list.Count - w);
            holes[l] = 0;
        }
    }

    public void RequestDestroy(SceneObject so)
    {
        if (so.pendingDestroy || so.IsDestroyed) return;
        // Marks the whole subtree, so a later request for a child returns above. If the child was
        // requested first, both are queued and the IsDestroyed check in DestroyObjectNow drops the
        // repeat.
        MarkPending(so);
        destroyObjects.Add(so);
    }

    private static void MarkPending(SceneObject so)
    {
        so.pendingDestroy = true;
        foreach (var c in so.components)
            if (c is Behaviour b) b.OnDestroyRequested();
        foreach (var child in so.Transform.children) MarkPending(child.SceneObject);
    }

    public void RequestDestroy(Component c)
    {
        if (destroyComponents.Contains(c)) return;
        destroyComponents.Add(c);
        if (c is Behaviour b) b.OnDestroyRequested();
    }

    /// <summary>Carries out the destructions requested this frame.</summary>
    public void ApplyDestroys()
    {
        // OnDisable and OnDestroy may request further destructions; the loop carries those out in
        // the same call.
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            using (var comps = new Snapshot<Component>(destroyComponents))
            {
                destroyComponents.Clear();
                foreach (var c in comps.Items) DestroyComponentNow(c);
            }
            using var objs = new Snapshot<SceneObject>(destroyObjects);
            destroyObjects.Clear();
            foreach (var so in objs.Items) DestroyObjectNow(so);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) Teardown(b);
        c.IsDestroyed = true;
        // The component leaves its object only after Teardown, so its last hooks can still look it
        // up there.
        c.owner?.components.Remove(c);
    }

    private void Teardown(Behaviour b)
    {
        b.StopAllRoutines();
        Disable(b);
        // A behaviour that never awoke, for example on an object that was never active, gets no
        // OnDestroy.
        if (b.awoken && !b.IsDestroyed) Call(b, nameof(Behaviour.OnDestroy), static x => x.OnDestroy());
    }

    public void DestroyObjectNow(SceneObject so)
    {
        if (so.IsDestroyed) return;
        using (var children = new Snapshot<Transform>(so.Transform.children))
            foreach (var child in children.Items) DestroyObjectNow(child.SceneObject);
        using (var components = new Snapshot<Component>(so.components))
            foreach (var c in components.Items)
                if (c is Behaviour b)
                {
                    Teardown(b);
                    // what the engine keeps for a component (a collider readied for the physics) is let go as for a destroy asked for
                    b.OnDestroyRequested();
                }
        so.IsDestroyed = true;
        so.activeInHierarchy = false;
        foreach (var c in so.components) c.IsDestroyed = true;
        var parent = so.Transform.Parent;
        if (parent != null) so.Transform.SetParentInternal(null, false);
        else so.scene?.RemoveRoot(so);
    }

    /// <summary>The objects of a scene that will not survive the load, each after its children, children in order.</summary>
    public static List<SceneObject> ChildrenFirst(Scene scene)
    {
        var list = new List<SceneObject>();
        var stack = new Stack<Transform>();
        foreach (var root in scene.RootObjects)
            if (!root.DontDestroyOnLoad) stack.Push(root.Transform);
        // parents first with children in reverse, then the whole list reversed: children first, in their order
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            list.Add(t.SceneObject);
            for (var i = 0; i < t.children.Count; i++) stack.Push(t.children[i]);
        }
        list.Reverse();
        return list;
    }

    /// <summary>Destroys one object whose children are gone already (see <see cref="ChildrenFirst"/>).</summary>
    public void DestroyOneNow(SceneObject so)
    {
        if (so.IsDestroyed) return;
        DestroyObjectNow(so);
    }

    public void DestroySceneNow(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (!root.DontDestroyOnLoad) DestroyObjectNow(root);
        }
    }

    /// <summary>
    /// Returns normally even when the hook throws, so callers carry on with their state changes and
    /// with the next behaviour.
    /// </summary>
    public void Call(Behaviour b, string hook, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Report(b, hook, ex);
        }
    }

    /// <summary>
    /// Logs an exception isolated from a component (rate-limited per type and hook) and raises
    /// <see cref="EngineRuntime.HookFailed"/>; every catch that keeps game code from stopping the frame ends here.
    /// </summary>
    public void Report(Behaviour b, string hook, Exception ex)
    {
        // Raised for every failure, including those the limit below keeps out of the log.
        runtime.RaiseHookFailed(new HookFailure(b, hook, ex));
        var key = (b.GetType(), hook);
        errorCounts.TryGetValue(key, out var n);
        errorCounts[key] = ++n;
        // The count is shared by all instances of a type: failures 1 to 5 are logged in full, the
        // 6th logs the closing notice, and from the 7th on nothing is written.
        if (n <= 5)
            runtime.Log.Error($"{b.GetType().Name}.{hook} on '{b.owner?.Name}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        else if (n == 6)
            runtime.Log.Error($"{b.GetType().Name}.{hook} keeps throwing; further errors of it are not logged");
    }
}
