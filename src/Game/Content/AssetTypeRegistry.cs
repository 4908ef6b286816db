using System.Reflection;
using Engine;

namespace Delvrun.Content;

/// <summary>
/// The asset types a data file may name, by type name. <see cref="ForGame"/> knows every concrete data asset of
/// the game; other types are added with <see cref="Register{T}"/>.
/// </summary>
public sealed class AssetTypeRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    /// <summary>Every concrete data asset type with a public parameterless constructor in the game's and the libraries' assemblies.</summary>
    public static AssetTypeRegistry ForGame()
    {
        var registry = new AssetTypeRegistry();
        registry.RegisterAssembly(typeof(Corvane.Bank.Currency).Assembly);
        registry.RegisterAssembly(typeof(AssetTypeRegistry).Assembly);
        return registry;
    }

    public IReadOnlyCollection<string> Names => types.Keys;

    public void Register<T>(string? name = null) where T : DataAsset, new() => Register(typeof(T), name);

    /// <summary>Makes the type known under the name (its own name by default). A name can stand for one type only.</summary>
    public void Register(Type type, string? name = null)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.FullName} is not a concrete data asset with a parameterless constructor", nameof(type));
        name ??= type.Name;
        if (types.TryGetValue(name, out var known) && known != type)
            throw new ArgumentException($"the asset type name '{name}' already stands for {known.FullName}", nameof(name));
        types[name] = type;
    }

    /// <summary>Registers every public concrete data asset type of the assembly under its own name.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            if (type.IsPublic && typeof(DataAsset).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters
                && type.GetConstructor(Type.EmptyTypes) != null)
                Register(type);
    }

    public bool TryGet(string name, out Type type) => types.TryGetValue(name, out type!);
}
