using Engine;

namespace Delvrun.Puzzles;

/// <summary>
/// The base of every trigger volume that reacts to the player. The player carries two colliders (its solid body and
/// the digger's capsule) and each raises its own trigger events; here they become one visit: <see cref="OnPlayerEnter"/>
/// when the first of them comes in, <see cref="OnPlayerStay"/> once a step while any is inside, and
/// <see cref="OnPlayerExit"/> when the last one leaves. Colliders of anything else are ignored. While the level waits
/// for its tap (<see cref="TapToPlay.LevelWaits"/>) the visit is counted but raises nothing: a digger brought back by a
/// restart onto a lever does not flip it, and a pad or stall it stands on waits for the tap before it takes anything.
/// </summary>
public abstract class PlayerTrigger : Behaviour
{
    private readonly PlayerContacts contacts = new();

    /// <summary>True while any of the player's colliders is inside the volume.</summary>
    public bool IsPlayerInside => contacts.IsInside;

    protected sealed override void OnTriggerEnter(Collider other)
    {
        if (contacts.Enter(other) && !TapToPlay.LevelWaits) OnPlayerEnter(other);
    }

    protected sealed override void OnTriggerStay(Collider other)
    {
        if (contacts.IsFirst(other) && !TapToPlay.LevelWaits) OnPlayerStay(other);
    }

    protected sealed override void OnTriggerExit(Collider other)
    {
        if (contacts.Exit(other)) OnPlayerExit(other);
    }

    /// <summary>A volume switched off forgets who was inside: it raises no events while off, the next entry is a new visit.</summary>
    protected override void OnDisable() => contacts.Clear();

    protected virtual void OnPlayerEnter(Collider player) { }

    protected virtual void OnPlayerStay(Collider player) { }

    protected virtual void OnPlayerExit(Collider player) { }
}
