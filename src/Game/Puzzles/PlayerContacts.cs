using Engine;

namespace Delvrun.Puzzles;

/// <summary>
/// The player's colliders inside a trigger volume. The player carries more than one collider (its solid body and the
/// digger's capsule), and each one raises its own enter and exit; this turns them into one entry and one exit of the
/// player: <see cref="Enter"/> is true for the first collider in, <see cref="Exit"/> for the last one out, and
/// <see cref="IsFirst"/> names the one collider whose stays count.
/// </summary>
public sealed class PlayerContacts
{
    public const string PlayerTag = "Player";

    // room for the player's two colliders from the start: the first visit grows nothing
    private readonly List<Collider> inside = new(2);

    public bool IsInside
    {
        get
        {
            Prune();
            return inside.Count > 0;
        }
    }

    public static bool IsPlayer(Collider other) => other.CompareTag(PlayerTag);

    public bool Enter(Collider other)
    {
        if (!IsPlayer(other)) return false;
        Prune();
        if (inside.Contains(other)) return false;
        inside.Add(other);
        return inside.Count == 1;
    }

    /// <summary>True for the player collider that has been inside the longest.</summary>
    public bool IsFirst(Collider other)
    {
        if (!IsPlayer(other)) return false;
        Prune();
        if (inside.Count == 0)
        {
            // a stay without its enter (the volume woke with the player in it) starts the visit
            inside.Add(other);
            return true;
        }
        return inside[0] == other;
    }

    public bool Exit(Collider other)
    {
        if (!IsPlayer(other)) return false;
        if (!inside.Remove(other)) return false;
        Prune();
        return inside.Count == 0;
    }

    public void Clear() => inside.Clear();

    private void Prune() => inside.RemoveAll(c => c.IsDestroyed);
}
