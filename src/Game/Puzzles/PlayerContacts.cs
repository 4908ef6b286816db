using Engine;

namespace Delvrun.Puzzles;

/// <summary>
/// The player's colliders inside a trigger volume. The player carries more than one collider (its solid body and the
/// digger's capsule), and each one raises its own enter and exit; this turns them into one entry and one exit of the
/// player: <see cref="Enter"/> is true for the first collider in, <see cref="Exit"/> for the last one out.
/// </summary>
public sealed class PlayerContacts
{
    public const string PlayerTag = "Player";

    private readonly HashSet<Collider> inside = [];

    public bool IsInside => inside.Count > 0;

    public static bool IsPlayer(Collider other) => other.CompareTag(PlayerTag);

    public bool Enter(Collider other)
    {
        if (!IsPlayer(other)) return false;
        inside.RemoveWhere(c => c.IsDestroyed);
        return inside.Add(other) && inside.Count == 1;
    }

    public bool Exit(Collider other)
    {
        if (!IsPlayer(other)) return false;
        return inside.Remove(other) && inside.Count(c => !c.IsDestroyed) == 0;
    }

    public void Clear() => inside.Clear();
}
