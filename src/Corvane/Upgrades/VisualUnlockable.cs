using Engine;

namespace Corvane.Upgrades;

/// <summary>Shows its visuals while unlocked and hides them while locked.</summary>
public class VisualUnlockable : Behaviour, IUnlockable
{
    public SceneObject[] visuals = [];

    public void SetLock() => SetAll(false);

    public void SetUnlock() => SetAll(true);

    public void Lock() => SetLock();

    public void Unlock() => SetUnlock();

    private void SetAll(bool active)
    {
        foreach (var so in visuals) so?.SetActive(active);
    }
}
