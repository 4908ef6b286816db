using Engine;

namespace Corvane.ZuntUtils;

/// <summary>A saved float under one key of the saved-preferences store, read and written on every access.</summary>
public sealed class PersistentFloat
{
    private readonly IPreferenceStore? store;

    /// <summary>Binds to the store of the running runtime at each access.</summary>
    public PersistentFloat(string key) => Key = key;

    /// <summary>Binds to the given store.</summary>
    public PersistentFloat(string key, IPreferenceStore store)
    {
        Key = key;
        this.store = store;
    }

    public string Key;

    public float Value
    {
        get => PersistentStore.Resolve(store).GetFloat(Key, 0f);
        set => PersistentStore.Resolve(store).SetFloat(Key, value);
    }
}
