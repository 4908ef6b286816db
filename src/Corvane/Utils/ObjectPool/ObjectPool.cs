using System.Numerics;
using Engine;

namespace Corvane.ZuntUtils;

/// <summary>
/// A name-keyed pool of inactive template copies. <see cref="GetObject(string, Vector3, Quaternion?)"/> hands out a
/// placed, active copy; deactivating a copy gives it back. An empty stock grows by one copy, counted per definition.
/// </summary>
public class ObjectPool : Behaviour
{
    private static ObjectPool? instance;
    private PoolStock? stock;

    /// <summary>Parent of copies of canvas definitions.</summary>
    public Transform? canvasObjectPool;

    public ObjectDefinition[] objects = [];

    internal PoolStock Stock => stock ??= new PoolStock(this) { EnsureHook = EnsureHook };

    /// <summary>The stock: inactive copies per name, in the order they were given back.</summary>
    public IReadOnlyDictionary<string, List<SceneObject>> Pool => Stock.Pool;

    private static bool IsLive(ObjectPool? pool) =>
        pool != null && !pool.IsDestroyed && !pool.SceneObject.IsDestroyed && pool.Scene?.Runtime == EngineRuntime.Active;

    private static void EnsureHook(SceneObject copy)
    {
        if (copy.GetComponent<PoolObjectDeactivationCaller>() == null) copy.AddComponent<PoolObjectDeactivationCaller>();
    }

    protected override void Awake()
    {
        if (!IsLive(instance)) instance = this;
        else if (instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        Stock.CanvasParent = canvasObjectPool;
        if (objects.Length == 0) return;
        Stock.Prewarm(objects);
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        var registered = objects.Where(d => d != null && Stock.Definitions.TryGetValue(d.id, out var r) && r == d);
        var items = registered.Select(d => string.Format("{0} = {1}", d.id, d.instantiations));
        Log.Info("[ObjectPool] Instantiations: " + string.Join(", ", items));
    }

    public static SceneObject? GetObject(string name, Vector3 position, Quaternion? rotation = null) =>
        GetObject(name, position, rotation ?? Quaternion.Identity, true);

    public static SceneObject? GetObject(string name, Vector3 position, Quaternion rotation, bool activate)
    {
        var pool = IsLive(instance) ? instance : null;
        if (pool == null || !pool.Stock.Pool.ContainsKey(name ?? ""))
        {
            var log = pool?.Log ?? EngineRuntime.Active?.Log;
            log?.Error("There is not an Object of name " + (string.IsNullOrEmpty(name) ? "<empty>" : name) + " in pool.");
            return null;
        }
        return pool.Stock.Get(name!, position, rotation, activate);
    }

    internal static void PoolObject(SceneObject go)
    {
        if (IsLive(instance)) instance!.Stock.Give(go);
        else go.SetActive(false);
    }
}
