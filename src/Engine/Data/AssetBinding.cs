namespace Engine;

/// <summary>The services a data asset works with: the saved-preferences store, the log and a random source.</summary>
public sealed class AssetBinding(IPreferenceStore preferences, Log log, RandomSource random)
{
    public IPreferenceStore Preferences { get; } = preferences ?? throw new ArgumentNullException(nameof(preferences));
    public Log Log { get; } = log ?? throw new ArgumentNullException(nameof(log));
    public RandomSource Random { get; } = random ?? throw new ArgumentNullException(nameof(random));

    /// <summary>A binding with a fresh log and random source, for tests that only need a store.</summary>
    public AssetBinding(IPreferenceStore preferences) : this(preferences, new Log(), new RandomSource()) { }

    public static AssetBinding For(EngineRuntime runtime) => new(runtime.Preferences, runtime.Log, runtime.Random);
}
