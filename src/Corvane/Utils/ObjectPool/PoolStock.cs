using System.Collections;
using System.Numerics;
using Engine;

namespace Corvane.ZuntUtils;

/// <summary>
/// The stock of a name-keyed pool: inactive copies per name, handed out first in, first out, and grown by one copy
/// when a name's stock is empty. Shared by the two pool components, which differ only in what they log.
/// </summary>
internal sealed class PoolStock
{
    private readonly Behaviour host;
    private SceneObject? staging;

    public PoolStock(Behaviour host) => this.host = host;

    public Dictionary<string, List<SceneObject>> Pool { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, IPoolDefinition> Definitions { get; } = new(StringComparer.Ordinal);

    /// <summary>Where copies of canvas definitions live.</summary>
    public Transform? CanvasParent { get; set; }

    /// <summary>Registers the definitions in order and makes their pre-warm copies; stops at a duplicate id.</summary>
    public void Prewarm(IEnumerable<IPoolDefinition> definitions)
    {
        foreach (var def in definitions)
        {
            if (Definitions.ContainsKey(def.Id))
            {
                host.Log.Error($"[ObjectPool] An item with the same key has already been added. Key: {def.Id}; the definitions after it are not registered");
                return;
            }
            var list = new List<SceneObject>();
            Pool.Add(def.Id, list);
            Definitions.Add(def.Id, def);
            if (def.Template == null)
            {
                host.Log.Error($"[ObjectPool] The definition '{def.Id}' has no template");
                continue;
            }
            if (!def.Template.IsTemplate) def.Template.SetActive(false);
            for (var i = 0; i < def.Quantity; i++)
            {
                var parent = def.IsCanvasObject && CanvasParent != null ? CanvasParent : host.Transform;
                var copy = MakeInactiveCopy(def, parent, host.Transform.Position, Quaternion.Identity);
                list.Add(copy);
            }
            // every copy may be given back at once: room to wait for its parenting
            toParent.EnsureCapacity(toParent.Capacity + def.Quantity);
        }
    }

    /// <summary>
    /// Copies the template so that nothing on the copy wakes: the copy is made under an inactive holder,
    /// switched off, then moved to its parent (or the scene root when <paramref name="parent"/> is null).
    /// </summary>
    private SceneObject MakeInactiveCopy(IPoolDefinition def, Transform? parent, Vector3 position, Quaternion rotation)
    {
        staging ??= MakeStaging();
        var copy = Templates.Instantiate(def.Template!, host.Scene!, staging.Transform, null, null);
        copy.SetActive(false);
        copy.Transform.SetParent(parent, false);
        copy.Transform.SetPositionAndRotation(position, rotation);
        copy.Name = def.Id;
        EnsureHook(copy);
        // its colliders and bodies are readied now, so its first time out adds nothing to the physics
        host.Runtime.Physics.Prepare(copy);
        return copy;
    }

    private SceneObject MakeStaging()
    {
        var so = new SceneObject("(pool staging)", host.Transform);
        so.SetActive(false);
        return so;
    }

    /// <summary>Adds the pool's own return hook to a copy that has none.</summary>
    public Action<SceneObject> EnsureHook { get; set; } = _ => { };

    public SceneObject? Get(string name, Vector3 position, Quaternion rotation, bool activate)
    {
        if (!Pool.TryGetValue(name, out var list)) return null;
        // copies destroyed by their users (or by a scene unload) are dropped from the stock
        list.RemoveAll(o => o.IsDestroyed || o.IsPendingDestroy);
        SceneObject obj;
        if (list.Count == 0)
        {
            if (!Definitions.TryGetValue(name, out var def) || def.Template == null)
            {
                host.Log.Error($"[ObjectPool] '{name}' has no definition to make a copy from");
                return null;
            }
            if (!def.Template.IsTemplate) def.Template.SetActive(false);
            obj = MakeInactiveCopy(def, null, position, rotation);
            def.Instantiations++;
        }
        else
        {
            obj = list[0];
            list.RemoveAt(0);
            obj.Transform.SetPositionAndRotation(position, rotation);
        }
        if (activate) obj.SetActive(true);
        return obj;
    }

    public void Give(SceneObject go)
    {
        go.SetActive(false);
        if (host.IsDestroyed || host.SceneObject.IsPendingDestroy || !host.SceneObject.ActiveSelf) return;
        if (go.IsDestroyed || go.IsPendingDestroy) return;
        Reparent(go);
        if (Pool.TryGetValue(go.Name, out var list))
        {
            if (!list.Contains(go)) list.Add(go);
        }
        else Pool.Add(go.Name, [go]);
    }

    private const float ParentDelay = 0.1f;

    /// <summary>Objects given back, each moved under the pool once <see cref="ParentDelay"/> of game time has passed.</summary>
    private readonly List<(SceneObject Object, float At, int Frame)> toParent = [];
    private ParentingRun? parenting;

    /// <summary>
    /// Moves a given-back object under the pool a little later (it may be given back from inside its own parent's
    /// callbacks). One routine serves every object waiting, its body used again from run to run, so giving back
    /// allocates nothing; it stops with the pool like the waits it stands for, and what was waiting then stays where it is.
    /// </summary>
    private void Reparent(SceneObject go)
    {
        parenting ??= new ParentingRun(this);
        if (!parenting.Running) toParent.Clear();
        var time = host.Time;
        toParent.Add((go, time.GameTime + ParentDelay, time.FrameCount));
        if (parenting.Running) return;
        host.RunRoutine(parenting.Begin());
        if (!parenting.Running) toParent.Clear(); // not started: the pool is inactive or destroyed
    }

    /// <summary>Moves the objects whose time has come under the pool.</summary>
    private void ParentDue()
    {
        var time = host.Time;
        for (var i = 0; i < toParent.Count; i++)
        {
            var (go, at, frame) = toParent[i];
            // as a wait of that many seconds would: never in the frame it was given back, then once the time came
            if (time.FrameCount <= frame || time.GameTime < at) continue;
            toParent.RemoveAt(i--);
            if (go.IsDestroyed || go.IsPendingDestroy) continue;
            // an object given back under a name with no definition stays under the pool itself
            var canvas = Definitions.TryGetValue(go.Name, out var def) && def.IsCanvasObject && CanvasParent != null;
            go.Transform.SetParent(canvas ? CanvasParent : host.Transform, true);
        }
    }

    /// <summary>
    /// The parenting routine's body: a frame's wait, then the objects due, each frame while any wait. Running from its
    /// first step to its end or its stop, and only then begun again.
    /// </summary>
    private sealed class ParentingRun(PoolStock stock) : IEnumerator, IRoutineStopAware
    {
        private bool first;

        public bool Running { get; private set; }

        public object? Current => null;

        public ParentingRun Begin()
        {
            first = true;
            return this;
        }

        public bool MoveNext()
        {
            if (first)
            {
                first = false;
                Running = true;
            }
            else if (Running) stock.ParentDue();
            if (Running && stock.toParent.Count > 0) return true;
            Running = false;
            return false;
        }

        public void RoutineStopped() => Running = false;

        public void Reset() => throw new NotSupportedException();
    }
}
