using Engine;

namespace Delvrun.Puzzles;

/// <summary>
/// The base of every trigger volume that reacts to the player. The player carries two colliders (its solid body and
/// the digger's capsule) and each raises its own trigger events; here they become one visit: <see cref="OnPlayerEnter"/>
/// when the first of them comes in, <see cref="OnPlayerStay"/> once a step while any is inside, and
/// <see cref="OnPlayerExit"/> when the last one leaves. Colliders of anything else are ignored. A visit that begins
/// because a restart put the player back inside the volume (<see cref="SavePosition.StillWhereRestored"/>) while the
/// level waits for its tap is no entry: it raises no <see cref="OnPlayerEnter"/> (a lever the digger was left on does
/// not flip), and its stays wait for the tap (a pad or stall it stands on takes nothing under the tap panel).
/// </summary>
public abstract class PlayerTrigger : Behaviour
{
    private readonly PlayerContacts contacts = new();

    /// <summary>True while any of the player's colliders is inside the volume.</summary>
    public bool IsPlayerInside => contacts.IsInside;

    private bool broughtBack;

    protected sealed override void OnTriggerEnter(Collider other)
    {
        if (!contacts.Enter(other)) return;
        broughtBack = TapToPlay.LevelWaits && other.GetComponentInParent<SavePosition>() is { StillWhereRestored: true };
        if (!broughtBack) OnPlayerEnter(other);
    }

    protected sealed override void OnTriggerStay(Collider other)
    {
        if (contacts.IsFirst(other) && !(broughtBack && TapToPlay.LevelWaits)) OnPlayerStay(other);
    }

    protected sealed override void OnTriggerExit(Collider other)
    {
        if (!contacts.Exit(other)) return;
        broughtBack = false;
        OnPlayerExit(other);
    }

    /// <summary>A volume switched off forgets who was inside: it raises no events while off, the next entry is a new visit.</summary>
    protected override void OnDisable()
    {
        contacts.Clear();
        broughtBack = false;
    }

    protected virtual void OnPlayerEnter(Collider player) { }

    protected virtual void OnPlayerStay(Collider player) { }

    protected virtual void OnPlayerExit(Collider player) { }
}
