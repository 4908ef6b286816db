using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// One static Jitter2 body for the static colliders under one root transform (a maze tile, a level): loading
/// creates a body per root instead of per box, and the body follows the root when code moves it.
/// </summary>
internal sealed class StaticGroup
{
    public StaticGroup(Transform anchor, RigidBody body)
    {
        Anchor = anchor;
        Body = body;
    }

    public Transform Anchor { get; }
    public RigidBody Body { get; }
    public int Count;
    public bool Queued;
}
