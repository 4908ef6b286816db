namespace Corvane.Upgrades;

/// <summary>
/// Something that can be locked and unlocked. The Set forms put it straight into a state (restoring a saved state);
/// Lock and Unlock change into it (the player did something).
/// </summary>
public interface IUnlockable
{
    void SetLock();

    void SetUnlock();

    void Lock();

    void Unlock();
}
