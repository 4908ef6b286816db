using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Component> prepareScratch = [];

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
        root.GetComponentsInChildren(prepareScratch, includeInactive: true);
        foreach (var component in prepareScratch)
        {
            if (component is Collider c) Prepare(c);
            else if (component is Rigidbody rb) Prepare(rb);
        }
        prepareScratch.Clear();
        MakeRoom();
    }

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
        if (c.SceneObject.GetComponentInParent<Rigidbody>() is { } body)
        {
            // a shape of the body: room in its list of colliders too
            body.colliders.EnsureCapacity(body.colliders.Capacity + 1);
            preparedMovers++;
            return;
        }
        var anchor = c.Transform.Root;
        c.preparedRoot = anchor;
        groupRoom[anchor] = groupRoom.GetValueOrDefault(anchor) + 1;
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
