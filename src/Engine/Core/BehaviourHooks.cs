using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, so idle types cost nothing per frame.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool FixedUpdate { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }

    // behaviours are mostly made in runs of one type (a level's thousands of cubes): the last answer is kept at hand
    private static Last? last;

    private sealed record Last(Type Type, BehaviourHooks Hooks);

    public static BehaviourHooks For(Type type)
    {
        var known = last;
        if (known != null && known.Type == type) return known.Hooks;
        var hooks = Find(type);
        last = new Last(type, hooks);
        return hooks;
    }

    private static BehaviourHooks Find(Type type) => Cache.GetOrAdd(type, t => new BehaviourHooks
    {
        FixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
        Update = Overrides(t, nameof(Behaviour.Update)),
        LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
