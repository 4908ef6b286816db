using Engine;

namespace Corvane.ZuntUtils;

/// <summary>
/// A component of which only one lives at a time. The first instance found wins; a later one destroys its scene
/// object. The survivor is kept across scene loads unless <see cref="dontDestroyOnLoad"/> is cleared.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? instance;

    /// <summary>Keep the surviving instance across scene loads.</summary>
    public bool dontDestroyOnLoad = true;

    /// <summary>The live instance, searched for in the loaded scenes while none is cached.</summary>
    public static T? Instance => SingletonLookup.Resolve(ref instance);

    protected sealed override void Awake() => InitializeSingleton();

    /// <summary>
    /// Resolves duplicates and marks the survivor persistent. True when this component stays; false when its scene
    /// object is being destroyed and the caller must stop. Derived types call the base first.
    /// </summary>
    protected virtual bool InitializeSingleton()
    {
        var current = Instance;
        if (current != null && current != this)
        {
            SceneObject.Destroy();
            return false;
        }
        if (dontDestroyOnLoad) SceneObject.MarkDontDestroyOnLoad();
        return true;
    }

    /// <summary>Forgets the cached instance (tests).</summary>
    internal static void ClearCache() => instance = null;
}
