using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which per-frame and contact hooks a behaviour type overrides, so idle types cost nothing per frame and a trigger's
/// events skip the components of its object that do not listen.
/// </summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool FixedUpdate { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }

    /// <summary>Overrides OnTriggerEnter, OnTriggerStay or OnTriggerExit.</summary>
    public bool Triggers { get; private init; }

    /// <summary>Overrides OnCollisionEnter, OnCollisionStay or OnCollisionExit.</summary>
    public bool Collisions { get; private init; }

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
        Triggers = Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider))
            || Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Collider))
            || Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider)),
        Collisions = Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision))
            || Overrides(t, nameof(Behaviour.OnCollisionStay), typeof(Collision))
            || Overrides(t, nameof(Behaviour.OnCollisionExit), typeof(Collision)),
    });

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
