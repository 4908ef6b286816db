namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Colliders that entered the world while joins were held, in the order they came, their shapes not yet made.</summary>
    private readonly List<Collider> heldJoins = [];

    private int heldJoined;

    /// <summary>
    /// While true (a scene load in frames, from its build to its last start) a collider that enters the world counts
    /// as in it but gets its shape later: in <see cref="JoinHeld"/>, a budgeted slice a frame, or at the next step or
    /// query, whichever comes first. A collider that leaves again before then (a locked tile's pieces, hidden by
    /// the tile's first Start) never builds a shape nor leaves the Jitter2 world. The shapes are made in the order the
    /// colliders came, so the world is the same as had each joined at once.
    /// </summary>
    internal bool HoldJoins { get; set; }

    /// <summary>Colliders waiting for their shape.</summary>
    internal int HeldJoinCount => heldJoins.Count - heldJoined;

    private void HoldJoin(Collider c)
    {
        if (c.joinHeld) return;
        c.joinHeld = true;
        heldJoins.Add(c);
    }

    /// <summary>Builds the shapes of held colliders, one per piece of the budget; true once none waits.</summary>
    // run by loads only, thousands of times each: compiled optimised at once rather than after the first loads
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal bool JoinHeld(ref LoadBudget budget)
    {
        while (heldJoined < heldJoins.Count)
        {
            if (!budget.Take())
            {
                // what was learnt of the hierarchy in this slice is not kept for the next frame's
                FlushRoom();
                return false;
            }
            JoinOne(heldJoins[heldJoined++]);
        }
        EndHeld();
        return true;
    }

    /// <summary>Builds every held collider's shape now (before a step or a query reads the world).</summary>
    private void JoinAllHeld()
    {
        while (heldJoined < heldJoins.Count) JoinOne(heldJoins[heldJoined++]);
        EndHeld();
    }

    /// <summary>
    /// The held colliders have joined: the room kept for the prepared ones is made again on top of them (they took
    /// some of it), so those joining in play still make nothing.
    /// </summary>
    private void EndHeld()
    {
        heldJoins.Clear();
        heldJoined = 0;
        FlushRoom();
        MakeRoom();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void JoinOne(Collider c)
    {
        c.joinHeld = false;
        if (c.IsDestroyed || c.SceneObject.IsPendingDestroy || c.shape != null) return;
        // one that left again before its shape was made (a locked tile's piece) is readied for its time in the world
        if (c.world == null) Prepare(c);
        else if (c.world == this) TryAttach(c, c.MovesItself ? null : c.FindRigidbody());
    }
}
