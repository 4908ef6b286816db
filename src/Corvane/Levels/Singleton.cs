using Engine;

namespace Corvane.Levels;

/// <summary>
/// A component of which only one lives at a time. The first instance found wins; a later one destroys its scene
/// object, and carries on with its own creation work, which has no lasting effect on an object being destroyed.
/// The survivor is kept across scene loads unless <see cref="dontDestroyOnLoad"/> is cleared.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? instance;

    /// <summary>Keep the surviving instance across scene loads.</summary>
    public bool dontDestroyOnLoad = true;

    /// <summary>The live instance, searched for in the loaded scenes while none is cached.</summary>
    public static T? Instance => SingletonLookup.Resolve(ref instance);

    /// <summary>Resolves duplicates and marks the survivor persistent. Derived types call the base first.</summary>
    protected override void Awake()
    {
        var current = Instance;
        if (current != null && current != this) SceneObject.Destroy();
        if (dontDestroyOnLoad) SceneObject.MarkDontDestroyOnLoad();
    }

    /// <summary>Forgets the cached instance (tests).</summary>
    internal static void ClearCache() => instance = null;
}
