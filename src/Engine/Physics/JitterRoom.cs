using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Makes room ahead in Jitter2's own stores, so that shapes added later (an asleep tile's dirt woken in play) grow
/// none of them then. Jitter2 grows its tree's nodes, its proxy set, its stack of freed nodes and a body's shape list
/// by doubling when they are full and has no setting to size them; the arrays are swapped here for larger copies
/// holding the same contents, which is what its own growth does. Its contacts are kept the same way: the shards of
/// its dictionary of arbiters, a body's set of arbiters and the step's list of new ones start empty and grow at
/// their first contacts, and an arbiter is made when its pool is empty; they are given room, and the pool a few
/// arbiters, when the world and each body are made. Should a later Jitter2 name
/// these members otherwise, nothing is made ahead (only the allocation comes back; a test notices).
/// </summary>
internal static class JitterRoom
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    private static readonly FieldInfo? TreeNodes = typeof(DynamicTree).GetField("nodes", Private);
    private static readonly FieldInfo? TreeFreeNodes = typeof(DynamicTree).GetField("freeNodes", Private);
    private static readonly FieldInfo? TreeProxies = typeof(DynamicTree).GetField("proxies", Private);
    private static readonly FieldInfo? BodyShapes = typeof(RigidBody).GetField("InternalShapes", Private | BindingFlags.Public);
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Private | BindingFlags.Public);
    private static readonly FieldInfo? WorldArbiters = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? WorldArbiterPool = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? WorldDispatched = typeof(World).GetField("dispatchArbiters", Private);

    /// <summary>Room in the tree for this many proxies in all; false when Jitter2's members are not the expected ones.</summary>
    public static bool EnsureTree(DynamicTree tree, int proxies)
    {
        if (TreeNodes?.GetValue(tree) is not DynamicTree.Node[] nodes
            || TreeFreeNodes?.GetValue(tree) is not Stack<int> freeNodes
            || TreeProxies?.GetValue(tree) is not { } set) return false;
        // a tree of n leaves has 2n - 1 nodes; a little over, as a node freed is taken again only after it is pushed
        var wanted = 2 * proxies + 16;
        if (nodes.Length < wanted)
        {
            Array.Resize(ref nodes, RoundUp(wanted));
            TreeNodes.SetValue(tree, nodes);
        }
        freeNodes.EnsureCapacity(wanted);
        var elements = set.GetType().GetField("elements", Private);
        if (elements?.GetValue(set) is Array { Rank: 1 } items && items.Length < proxies)
        {
            var larger = Array.CreateInstance(items.GetType().GetElementType()!, RoundUp(proxies));
            Array.Copy(items, larger, items.Length);
            elements.SetValue(set, larger);
        }
        return true;
    }

    /// <summary>Room in a body's shape list for this many shapes.</summary>
    public static void EnsureShapes(RigidBody body, int shapes)
    {
        if (BodyShapes?.GetValue(body) is List<RigidBodyShape> list && list.Capacity < shapes) list.EnsureCapacity(shapes);
    }

    /// <summary>
    /// Room for this many arbiters in each shard of the world's dictionary of them, and as many made ahead in its pool
    /// and room for them in the step's list of new ones; false when Jitter2's members are not the expected ones.
    /// </summary>
    public static bool EnsureContacts(World world, int perShard)
    {
        var sharded = WorldArbiters?.GetValue(world);
        if (sharded?.GetType().GetField("dictionaries", Private)?.GetValue(sharded) is not Dictionary<ArbiterKey, Arbiter>[] shards
            || WorldArbiterPool?.GetValue(world) is not Stack<Arbiter> pool
            || WorldDispatched?.GetValue(world) is not List<Arbiter> dispatched) return false;
        foreach (var shard in shards) shard.EnsureCapacity(perShard);
        // made at their first use otherwise, in the middle of a step: the default comparer of the arbiters' keys (the
        // first time a contact is found again, by code not yet optimised) and the contact manifold's tables (the first
        // contact given its auxiliary points), about 230 B together
        typeof(EqualityComparer<ArbiterKey>).GetProperty(nameof(EqualityComparer<ArbiterKey>.Default))?.GetValue(null);
        RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
        dispatched.EnsureCapacity(perShard);
        pool.EnsureCapacity(perShard);
        while (pool.Count < perShard) pool.Push(new Arbiter());
        return true;
    }

    /// <summary>Room in a body's set of arbiters for this many contacts at once; false when Jitter2's member differs.</summary>
    public static bool EnsureContacts(RigidBody body, int contacts)
    {
        if (BodyContacts?.GetValue(body) is not HashSet<Arbiter> set) return false;
        set.EnsureCapacity(contacts);
        return true;
    }

    private static int RoundUp(int n)
    {
        var p = 1;
        while (p < n) p <<= 1;
        return p;
    }
}
