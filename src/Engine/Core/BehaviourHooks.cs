using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which per-frame and contact hooks a behaviour type overrides, so idle types cost nothing per frame and a trigger's
/// events skip the components of its object that do not listen.
/// </summary>
internal sealed class BehaviourHooks
{
    public bool FixedUpdate { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }

    /// <summary>Overrides OnTriggerEnter, OnTriggerStay or OnTriggerExit.</summary>
    public bool Triggers { get; private init; }

    /// <summary>Overrides OnCollisionEnter, OnCollisionStay or OnCollisionExit.</summary>
    public bool Collisions { get; private init; }

    // behaviours are mostly made in runs of a few types (a level's thousands of cubes, each a filter, a renderer, a
    // collider and a voxel): the last few answers are kept at hand, each an entry made once per type, so a lookup
    // allocates nothing; an entry is swapped whole, so a thread never sees one type's answer under another's
    private static readonly ConcurrentDictionary<Type, Entry> Cache = new();
    private static readonly Entry?[] Recent = new Entry?[4];
    private static int nextRecent;

    private sealed record Entry(Type Type, BehaviourHooks Hooks);

    public static BehaviourHooks For(Type type)
    {
        foreach (var known in Recent)
            if (known != null && known.Type == type) return known.Hooks;
        var entry = Cache.GetOrAdd(type, static t => new Entry(t, Find(t)));
        Recent[nextRecent++ & (Recent.Length - 1)] = entry;
        return entry.Hooks;
    }

    private static BehaviourHooks Find(Type t) => new()
    {
        FixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
        Update = Overrides(t, nameof(Behaviour.Update)),
        LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
        Triggers = Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider))
            || Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Collider))
            || Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider)),
        Collisions = Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision))
            || Overrides(t, nameof(Behaviour.OnCollisionStay), typeof(Collision))
            || Overrides(t, nameof(Behaviour.OnCollisionExit), typeof(Collision)),
    };

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
