using Engine;

namespace Corvane.ZuntUtils;

/// <summary>A saved int under one key of the saved-preferences store, read and written on every access.</summary>
public sealed class PersistentInt
{
    private readonly IPreferenceStore? store;

    /// <summary>Binds to the store of the running runtime at each access.</summary>
    public PersistentInt(string key) => Key = key;

    /// <summary>Binds to the given store.</summary>
    public PersistentInt(string key, IPreferenceStore store)
    {
        Key = key;
        this.store = store;
    }

    public string Key;

    public int Value
    {
        get => PersistentStore.Resolve(store).GetInt(Key, 0);
        set => PersistentStore.Resolve(store).SetInt(Key, value);
    }
}
