using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Room still to keep in each static body's shape list for the prepared static colliders under its root.</summary>
    private readonly Dictionary<Transform, int> groupRoom = [];

    private int preparedColliders;
    private int preparedMovers;
    private int preparedBodies;

    /// <summary>Prepared colliders and rigid bodies not yet in the world.</summary>
    internal (int Colliders, int Bodies) PreparedCount => (preparedColliders, preparedBodies);

    /// <summary>
    /// Readies the colliders and rigid bodies under <paramref name="root"/> that are not in the world (inactive ones
    /// included) for their first time in it, so that it makes nothing then: an asleep tile's dirt, a pool's copies,
    /// pieces shown later. Each gets its transform's physics node; a box or sphere collider its shape (taken again if
    /// its size and trigger flag still fit); a rigid body a kept Jitter2 body (as many as <see cref="MaxParkedBodies"/>);
    /// and the world makes room in its lists, its tree and the static bodies' shape lists for all of them at once.
    /// Called when they are built (a level's load, a pool's fill); it changes nothing of how they behave.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (disposed || root.IsDestroyed) return;
        PrepareUnder(root.Transform);
        FlushRoom();
        MakeRoom();
    }

    // a walk of the hierarchy, not a list of its components: an asleep tile holds tens of thousands of them; run
    // once a load, too few times for tiering to optimise it before the first loads, so compiled optimised at once
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void PrepareUnder(Transform t)
    {
        foreach (var component in t.SceneObject.components)
        {
            if (component.IsDestroyed) continue;
            if (component is Collider c) Prepare(c);
            else if (component is Rigidbody rb) Prepare(rb);
        }
        foreach (var child in t.children) PrepareUnder(child);
    }

    // the colliders of one parent (a row of cubes) share their parent's rigid body and root: found once for the row
    private Transform? lastParent;
    private Rigidbody? lastParentBody;
    private Transform? lastAnchor;
    private int lastAnchorRoom;

    private Rigidbody? BodyAbove(Collider c)
    {
        if (c.SceneObject.GetComponent<Rigidbody>() is { } own) return own;
        var parent = c.Transform.Parent;
        if (parent == null) return null;
        if (parent != lastParent)
        {
            lastParent = parent;
            lastParentBody = parent.SceneObject.GetComponentInParent<Rigidbody>();
        }
        return lastParentBody;
    }

    /// <summary>Counts room for one more prepared collider under <paramref name="anchor"/>'s static body.</summary>
    private void AddRoom(Transform anchor)
    {
        if (anchor != lastAnchor) FlushRoom();
        lastAnchor = anchor;
        lastAnchorRoom++;
    }

    private void FlushRoom()
    {
        if (lastAnchor != null && lastAnchorRoom > 0) groupRoom[lastAnchor] = groupRoom.GetValueOrDefault(lastAnchor) + lastAnchorRoom;
        (lastAnchor, lastAnchorRoom, lastParent, lastParentBody) = (null, 0, null, null);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Prepare(Collider c)
    {
        if (c.world != null || c.preparedIn == this || c.SceneObject.IsPendingDestroy) return;
        c.preparedIn = this;
        preparedColliders++;
        NodeOf(c.Transform);
        if (c.MovesItself)
        {
            preparedMovers++;
            return;
        }
        if (c.spareShape == null)
        {
            try
            {
                var scale = JitterMath.Abs(c.Transform.LossyScale);
                var inner = c.CreateShape(this, scale);
                // only a shared inner shape is found again when the collider joins; another would be made anew then
                if (ReferenceEquals(inner, c.CreateShape(this, scale))) c.spareShape = new ColliderShape(inner, c, JVector.Zero, JMatrix.Identity);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                // a shape Jitter2 refuses is reported when the collider joins
            }
        }
        if (BodyAbove(c) is { } body)
        {
            // a shape of the body: room in its list of colliders too
            body.colliders.EnsureCapacity(body.colliders.Capacity + 1);
            preparedMovers++;
            return;
        }
        var anchor = c.Transform.Root;
        c.preparedRoot = anchor;
        AddRoom(anchor);
    }

    private void Prepare(Rigidbody rb)
    {
        if (rb.world != null || rb.preparedIn == this || rb.SceneObject.IsPendingDestroy) return;
        rb.preparedIn = this;
        preparedBodies++;
        NodeOf(rb.Transform);
        while (parkedBodies.Count < Math.Min(MaxParkedBodies, preparedBodies)) ParkBody(NewBody());
    }

    private void MakeRoom()
    {
        var colliders = ColliderCount + preparedColliders;
        JitterRoom.EnsureTree(world.DynamicTree, world.DynamicTree.Proxies.Count + preparedColliders);
        shapesById.EnsureCapacity(colliders);
        movers.EnsureCapacity(movers.Count + preparedMovers);
        rigidbodies.EnsureCapacity(rigidbodies.Count + preparedBodies);
        // a body is queued once a flush, so a frame that enables every prepared body (a pool's units thrown at once) grows nothing
        pendingBodies.EnsureCapacity(rigidbodies.Capacity);
        foreach (var (anchor, room) in groupRoom)
            if (groups.TryGetValue(anchor, out var g)) JitterRoom.EnsureShapes(g.Body, g.Count + room);
    }

    /// <summary>A prepared collider joins the world, or is destroyed before it did: it no longer needs room kept.</summary>
    internal void Unprepare(Collider c)
    {
        if (c.preparedIn != this) return;
        c.preparedIn = null;
        preparedColliders--;
        if (c.preparedRoot is { } anchor)
        {
            c.preparedRoot = null;
            var left = groupRoom.GetValueOrDefault(anchor) - 1;
            if (left > 0) groupRoom[anchor] = left;
            else groupRoom.Remove(anchor);
        }
        else preparedMovers--;
    }

    internal void Unprepare(Rigidbody rb)
    {
        if (rb.preparedIn != this) return;
        rb.preparedIn = null;
        preparedBodies--;
    }

    /// <summary>The room a new static body keeps for the prepared colliders under its root.</summary>
    private void RoomForGroup(StaticGroup g)
    {
        if (groupRoom.TryGetValue(g.Anchor, out var room)) JitterRoom.EnsureShapes(g.Body, g.Count + room);
    }
}
