namespace Engine;

/// <summary>Objects hung on a runtime by type, so layers above the engine can share them without statics.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// As <see cref="GetOrAdd{T}(Func{T})"/>, the maker given its state: with a static lambda, asking for a service
    /// every frame allocates nothing (a lambda that captures allocates its closure on every call).
    /// </summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(state);
        services[typeof(T)] = made;
        return made;
    }

    public bool Remove<T>() => services.Remove(typeof(T));
}
