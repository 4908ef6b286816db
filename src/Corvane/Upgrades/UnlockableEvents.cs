using Engine;

namespace Corvane.Upgrades;

/// <summary>Raises a wired callback list for each of the four lock operations.</summary>
public class UnlockableEvents : Behaviour, IUnlockable
{
    public event Action? OnSetUnlock;
    public event Action? OnSetLock;
    public event Action? OnUnlock;
    public event Action? OnLock;

    public void SetLock() => OnSetLock?.Invoke();

    public void SetUnlock() => OnSetUnlock?.Invoke();

    public void Lock() => OnLock?.Invoke();

    public void Unlock() => OnUnlock?.Invoke();
}
