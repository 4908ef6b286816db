namespace Engine;

/// <summary>
/// A shared piece of data (a currency, an upgrade, a level…) loaded from the content files and referenced by name.
/// Assets live for the whole run and are shared by reference.
/// </summary>
/// <remarks>
/// An asset has no scene object, so it cannot reach a runtime on its own. Assets that read or write the
/// saved-preferences store, log or draw random numbers are handed an <see cref="AssetBinding"/>: the content
/// loader binds every asset of a content set when the set is loaded into a runtime, and tests bind assets they
/// build in code with <see cref="Bind(AssetBinding)"/>.
/// </remarks>
public abstract class DataAsset
{
    private AssetBinding? binding;

    /// <summary>The asset's name; saved keys built from it must stay stable.</summary>
    public string Name { get; set; } = "";

    /// <summary>Called once after every asset of the content set has been loaded and its references resolved.</summary>
    public virtual void OnLoaded() { }

    /// <summary>True once the asset has been given a store, a log and a random source.</summary>
    public bool IsBound => binding != null;

    /// <summary>The store, log and random source this asset works with.</summary>
    public AssetBinding Binding => binding
        ?? throw new InvalidOperationException($"data asset '{Name}' ({GetType().Name}) is not bound to a runtime; load it through a content set or call Bind");

    protected IPreferenceStore Preferences => Binding.Preferences;
    protected Log Log => Binding.Log;
    protected RandomSource Random => Binding.Random;

    /// <summary>Hands the asset the services it uses. Binding again replaces the earlier binding.</summary>
    public void Bind(AssetBinding assetBinding)
    {
        binding = assetBinding ?? throw new ArgumentNullException(nameof(assetBinding));
        OnBound();
    }

    /// <summary>Binds the asset to a runtime's store, log and random source.</summary>
    public void Bind(EngineRuntime runtime) => Bind(AssetBinding.For(runtime));

    /// <summary>Called after every <see cref="Bind(AssetBinding)"/>.</summary>
    protected virtual void OnBound() { }

    public static T Create<T>(string name) where T : DataAsset, new() => new() { Name = name };

    public override string ToString() => $"{Name} ({GetType().Name})";
}
