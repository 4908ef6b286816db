using Engine;

namespace Corvane.ZuntUtils;

/// <summary>A saved flag under one key: stored as the integer 1 or 0; any non-zero integer reads as true.</summary>
public sealed class PersistentBool
{
    private readonly IPreferenceStore? store;

    /// <summary>Binds to the store of the running runtime at each access.</summary>
    public PersistentBool(string key) => Key = key;

    /// <summary>Binds to the given store.</summary>
    public PersistentBool(string key, IPreferenceStore store)
    {
        Key = key;
        this.store = store;
    }

    public string Key;

    public bool Value
    {
        get => PersistentStore.Resolve(store).GetInt(Key, 0) != 0;
        set => PersistentStore.Resolve(store).SetInt(Key, value ? 1 : 0);
    }
}
