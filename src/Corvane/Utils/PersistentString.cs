using Engine;

namespace Corvane.ZuntUtils;

/// <summary>A saved string under one key of the saved-preferences store, read and written on every access.</summary>
public sealed class PersistentString
{
    private readonly IPreferenceStore? store;

    /// <summary>Binds to the store of the running runtime at each access.</summary>
    public PersistentString(string key) => Key = key;

    /// <summary>Binds to the given store.</summary>
    public PersistentString(string key, IPreferenceStore store)
    {
        Key = key;
        this.store = store;
    }

    public string Key;

    public string Value
    {
        get => PersistentStore.Resolve(store).GetString(Key, "");
        set => PersistentStore.Resolve(store).SetString(Key, value);
    }
}
