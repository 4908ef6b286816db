using Engine;

namespace Delvrun.Content;

/// <summary>
/// The data assets read from a set of data files, by name. <see cref="LoadInto"/> binds every asset to a
/// runtime's store, log and random source and hangs the set on the runtime's services.
/// </summary>
public sealed class ContentSet
{
    private readonly Dictionary<string, DataAsset> byName = new(StringComparer.Ordinal);
    private readonly List<DataAsset> ordered = [];

    internal void Add(DataAsset asset)
    {
        byName.Add(asset.Name, asset);
        ordered.Add(asset);
    }

    /// <summary>Every asset in the order the files listed them.</summary>
    public IReadOnlyList<DataAsset> All => ordered;

    public int Count => ordered.Count;

    public bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>The asset of that name and type.</summary>
    public T Get<T>(string name) where T : DataAsset =>
        TryGet<T>(name) ?? throw new KeyNotFoundException(
            byName.TryGetValue(name, out var other)
                ? $"the asset '{name}' is a {other.GetType().Name}, not a {typeof(T).Name}"
                : $"no {typeof(T).Name} named '{name}' in the content");

    public T? TryGet<T>(string name) where T : DataAsset => byName.TryGetValue(name, out var a) ? a as T : null;

    public IEnumerable<T> OfType<T>() where T : DataAsset => ordered.OfType<T>();

    /// <summary>Binds every asset to the services and returns the set.</summary>
    public ContentSet Bind(AssetBinding binding)
    {
        foreach (var asset in ordered) asset.Bind(binding);
        return this;
    }

    /// <summary>Binds every asset to the runtime's store, log and random source and registers the set as a service.</summary>
    public ContentSet LoadInto(EngineRuntime runtime)
    {
        Bind(AssetBinding.For(runtime));
        runtime.Services.Set(this);
        return this;
    }
}
