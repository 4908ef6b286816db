using Engine;

/// <summary>The instance lookup the single-instance bases share: the cached component while it lives in the running runtime, otherwise a fresh search.</summary>
internal static class SingletonLookup
{
    public static T? Resolve<T>(ref T? cache) where T : Behaviour
    {
        if (cache != null && !cache.IsDestroyed && !cache.SceneObject.IsDestroyed
            && cache.SceneObject.Scene?.Runtime == EngineRuntime.Active) return cache;
        cache = EngineRuntime.Active?.Scenes.FindObjectOfType<T>();
        return cache;
    }
}
