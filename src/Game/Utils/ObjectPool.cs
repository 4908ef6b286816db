/*
 * Keeps stocks of ready-made copies per template name, so that callers reuse objects. Awake fills
 * the stocks, and GetObject takes a copy out or makes one when the stock is empty. Each copy
 * carries a PoolObjectDeactivationCaller, whose OnDisable calls PoolObject, so switching a copy
 * off is what restocks it. The static entry points reach the shared instance through Live and do
 * nothing, or return null, when no pool is live.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>
/// A name-keyed pool of inactive template copies. <see cref="GetObject(string, Vector3, Quaternion?)"/> hands out a
/// placed, active copy; deactivating a copy gives it back. An empty stock grows by one copy and counts it.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    private static ObjectPool? instance;

    /// <summary>Parent for copies of canvas definitions.</summary>
    public Transform? canvasObjectPool;

    public ObjectDefinition[] objects = [];

    /// <summary>
    /// Holds only what is in stock: a copy handed out is in no list until it is deactivated.
    /// </summary>
    private readonly Dictionary<string, List<SceneObject>> pool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectDefinition> definitions = new(StringComparer.Ordinal);
    private bool prewarming;

    /// <summary>
    /// A static field can outlive its scene, so the instance counts only while it, its object and
    /// its runtime are still current.
    /// </summary>
    private static ObjectPool? Live =>
        instance is { IsDestroyed: false } p && !p.SceneObject.IsDestroyed && p.Scene?.Runtime == EngineRuntime.Active ? p : null;

    protected override void Awake()
    {
        // The pool that is already live wins; a later one destroys its own object and never fills
        // its stocks.
        var live = Live;
        if (live != null && live != this)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        // While this is set PoolObject stocks nothing, so a deactivation during the fill cannot
        // list a copy that is then added below a second time.
        prewarming = true;
        try
        {
            foreach (var def in objects)
            {
                // The list constructor throws on a negative capacity, so a qty of -2 becomes 0
                // here and the copy loop runs zero times.
                var list = new List<SceneObject>(Math.Max(def.qty, 0));
                // Ids must be unique, since Add throws on a repeated one.
                pool.Add(def.id, list);
                definitions.Add(def.id, def);
                if (def.go == null) continue;
                def.go.SetActive(false);
                var parent = def.isCanvasObject && canvasObjectPool != null ? canvasObjectPool : Transform;
                for (var i = 0; i < def.qty; i++)
                {
                    var copy = Templates.Instantiate(def.go, Scene!, parent, Transform.Position, Quaternion.Identity);
                    copy.Name = def.id;
                    copy.SetActive(false);
                    if (copy.GetComponent<PoolObjectDeactivationCaller>() == null) copy.AddComponent<PoolObjectDeactivationCaller>();
                    list.Add(copy);
                }
            }
        }
        finally
        {
            prewarming = false;
        }
    }

    /// <summary>Number of copies in stock under the name (0 for an unknown name).</summary>
    internal int StockOf(string name) => pool.TryGetValue(name, out var list) ? list.Count : 0;

    internal ObjectDefinition? DefinitionOf(string name) => definitions.GetValueOrDefault(name);

    internal static ObjectPool? Current => Live;

    public static SceneObject? GetObject(string name, Vector3 position, Quaternion? rotation = null) =>
        GetObject(name, position, rotation ?? Quaternion.Identity, true);

    public static SceneObject? GetObject(string name, Vector3 position, Quaternion rotation, bool activate)
    {
        var p = Live;
        if (p == null || !p.pool.TryGetValue(name, out var list)) return null;
        SceneObject so;
        if (list.Count == 0)
        {
            // A name first learned through PoolObject has a stock but no definition, so it cannot
            // grow and yields null once empty.
            if (!p.definitions.TryGetValue(name, out var def) || def.go == null) return null;
            def.go.SetActive(false);
            so = Templates.Instantiate(def.go, p.Scene!, null, position, rotation);
            so.Name = name;
            def.instantiations++;
            if (!activate) so.SetActive(false);
            if (so.GetComponent<PoolObjectDeactivationCaller>() == null) so.AddComponent<PoolObjectDeactivationCaller>();
            return so;
        }
        // Copies leave from the front and return at the back, so the one longest in stock goes
        // first.
        so = list[0];
        list.RemoveAt(0);
        // Placed before activation, so that code run on enabling sees the new position.
        so.Transform.SetPositionAndRotation(position, rotation);
        if (activate) so.SetActive(true);
        return so;
    }

    internal static void PoolObject(SceneObject go)
    {
        go.SetActive(false);
        var p = Live;
        if (p == null || !p.SceneObject.ActiveSelf || p.prewarming) return;
        if (p.IsActiveAndEnabled) p.StartRoutine(p.SetParentAfterMiliseconds(go));
        if (p.pool.TryGetValue(go.Name, out var list))
        {
            // Without this test a copy deactivated twice would be listed twice and handed to two
            // callers.
            if (!list.Contains(go)) list.Add(go);
        }
        else
        {
            p.pool.Add(go.Name, [go]);
        }
    }

    private IEnumerator SetParentAfterMiliseconds(SceneObject go)
    {
        yield return new WaitForSeconds(0.1f);
        // The copy may have been destroyed during the wait.
        if (go.IsDestroyed) yield break;
        var canvas = definitions.TryGetValue(go.Name, out var def) && def.isCanvasObject && canvasObjectPool != null;
        go.Transform.SetParent(canvas ? canvasObjectPool : Transform, true);
    }

    protected override void OnDestroy() => StopAllRoutines();
}
