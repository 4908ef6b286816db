using Engine;

namespace Corvane.Upgrades;

/// <summary>Shows one set of scene objects while unlocked and another while locked.</summary>
public class UnlockableSceneObjects : Behaviour, IUnlockable
{
    /// <summary>Shown while unlocked.</summary>
    public SceneObject[] objectsActiveOnUnlock = [];

    /// <summary>Shown while locked.</summary>
    public SceneObject[] objectsActiveOnLock = [];

    public void SetLock()
    {
        SetAll(objectsActiveOnUnlock, false);
        SetAll(objectsActiveOnLock, true);
    }

    public void SetUnlock()
    {
        SetAll(objectsActiveOnUnlock, true);
        SetAll(objectsActiveOnLock, false);
    }

    public void Lock() => SetLock();

    public void Unlock() => SetUnlock();

    private static void SetAll(SceneObject[] objects, bool active)
    {
        foreach (var so in objects) so?.SetActive(active);
    }
}
