using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The runtime's physics: colliders, rigid bodies, character controllers, trigger and collision events,
/// ray and sphere casts, overlap queries and the layer collision matrix, over a Jitter2 world.
/// Stepping is single-threaded, so the same inputs give the same results on every run.
/// </summary>
/// <remarks>
/// Changes made by code (colliders added, enabled, moved, resized, rigid bodies teleported) are queued and
/// applied before the next step or query; removals leave the Jitter2 world at once. The static colliders under
/// one root transform are shapes of one static Jitter2 body; the dynamic tree never pairs two static bodies nor a trigger,
/// so a level of touching boxes costs nothing in the broad phase. Trigger overlaps are found after each step by
/// querying the tree with the bounds of every collider that moves (rigid bodies and character controllers).
/// Events (enter, stay every fixed step, exit) go to every awake behaviour on the collider's object and on the
/// object of its rigid body, disabled behaviours included; objects that are inactive or being destroyed get
/// none. A collider that leaves the world (disabled, deactivated, destroyed) ends its pairs at once, and their
/// exits go out with the next events. Two static colliders never raise events.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private readonly EngineRuntime runtime;
    private readonly World world;
    private readonly List<Collider> pending = [];
    private readonly List<Rigidbody> pendingBodies = [];
    private readonly List<Collider> movers = [];
    private readonly List<Rigidbody> rigidbodies = [];
    private readonly Dictionary<ulong, ColliderShape> shapesById = [];
    private readonly Dictionary<Transform, StaticGroup> groups = [];
    private readonly List<StaticGroup> pendingGroups = [];
    private readonly List<StaticGroup> emptied = [];
    private readonly Dictionary<Vector3, BoxShape> boxes = [];
    private readonly Dictionary<float, SphereShape> spheres = [];
    private readonly Dictionary<(float, float), CapsuleShape> capsules = [];
    private readonly uint[] layerMatrix = new uint[32];
    private int nextSerial;
    private bool writingBack;
    private bool disposed;

    internal PhysicsWorld(EngineRuntime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            AllowDeactivation = true,
            SubstepCount = 1,
        };
        // set before any body is added: the tree builds its pair list with it
        world.DynamicTree.Filter = TreeFilter;
        world.BroadPhaseFilter = new LayerFilter(this);
        JitterPairTable.TryStartSmall(world.DynamicTree);
        Array.Fill(layerMatrix, uint.MaxValue);
        rayPre = RayPre;
        rayPost = RayPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
        WarmNarrowPhase();
        MakePairsAhead();
        JitterRoom.EnsureContacts(world, ArbitersPerShard);
    }

    /// <summary>Room for contacts made with the world, so the first touches in play grow none of Jitter2's stores.</summary>
    private const int ArbitersPerShard = 16, ContactsPerBody = 8, ContactsPerStaticGroup = 64;

    /// <summary>A new Jitter2 body, with room for its contacts.</summary>
    private RigidBody NewBody(int contacts = ContactsPerBody)
    {
        var body = world.CreateRigidBody();
        JitterRoom.EnsureContacts(body, contacts);
        return body;
    }

    [ThreadStatic] private static bool narrowPhaseWarm;

    /// <summary>
    /// Jitter2's penetration test makes its working store the first time it runs on a thread (about 35 KB): it is run
    /// once here on two boxes deep in each other, so a body first found deep in a solid in play makes nothing.
    /// </summary>
    private static void WarmNarrowPhase()
    {
        if (narrowPhaseWarm) return;
        narrowPhaseWarm = true;
        var box = new BoxShape(1, 1, 1);
        NarrowPhase.MprEpa(box, box, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.5f, 0, 0), out _, out _, out _, out _, 0.01f);
    }

    /// <summary>The names of the layers.</summary>
    public Layers Layers { get; } = new();

    public Vector3 Gravity
    {
        get => world.Gravity.ToN();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Whether queries report triggers when they are asked to follow this setting (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Colliders in the world.</summary>
    public int ColliderCount { get; private set; }

    internal World Jitter => world;

    /// <summary>
    /// Raised in each fixed step once code's changes are applied, right before the simulation runs. An exception
    /// thrown here counts as a failure of the step (tests and fault drills use it).
    /// </summary>
    public event Action? Stepping;

    // ---- layer matrix ----

    /// <summary>Lets colliders on layers a and b meet (collide and raise events) or not.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            layerMatrix[a] |= 1u << b;
            layerMatrix[b] |= 1u << a;
        }
        else
        {
            layerMatrix[a] &= ~(1u << b);
            layerMatrix[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMatrix[a] & (1u << b)) != 0;
    }

    /// <summary>The layers that colliders on a layer meet, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return (int)layerMatrix[layer];
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }

    internal bool LayersMeet(Collider a, Collider b)
    {
        var la = a.SceneObject.Layer & 31;
        var lb = b.SceneObject.Layer & 31;
        return (layerMatrix[la] & (1u << lb)) != 0;
    }

    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb) return World.DefaultDynamicTreeFilter(a, b);
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        return !sa.IsTrigger && !sb.IsTrigger;
    }

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
            if (sa.IsTrigger || sb.IsTrigger) return false;
            if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
            return owner.LayersMeet(sa.Collider, sb.Collider);
        }
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.world == this || disposed || c.SceneObject.IsPendingDestroy) return;
        Unprepare(c);
        c.world = this;
        c.serial = ++nextSerial;
        c.pairCount = 0;
        c.host = null;
        ColliderCount++;
        NodeOf(c.Transform).Add(c);
        if (HoldJoins)
        {
            HoldJoin(c);
            return;
        }
        // built at once, so a level's load pays for its colliders and not its first step
        TryAttach(c, c.MovesItself ? null : c.FindRigidbody());
    }

    /// <summary>Attaches a collider; a shape Jitter2 refuses (a huge or degenerate one) is logged and left out.</summary>
    private void TryAttach(Collider c, Rigidbody? host)
    {
        try
        {
            Attach(c, host);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Detach(c);
            runtime.Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' is left out of the physics world: {ex.Message}");
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        Detach(c);
        EndPairs(c);
        c.world = null;
        ColliderCount--;
        // an emptied node stays on its transform (a move tells it nothing to do) for the collider's next time in the world
        if (c.Transform.observer is PhysicsNode node) node.Remove(c);
    }

    private readonly List<Collider> colliderScratch = [];

    internal void Register(Rigidbody rb)
    {
        if (rb.world == this || disposed || rb.SceneObject.IsPendingDestroy) return;
        Unprepare(rb);
        rb.world = this;
        rb.colliders.Clear();
        var t = rb.Transform;
        if (!Finite(t.Position) || !Finite(t.Rotation))
        {
            runtime.Log.Warning($"rigid body '{rb.SceneObject.Name}' had a non-finite place; it starts at the origin");
            t.Position = Vector3.Zero;
            t.Rotation = Quaternion.Identity;
        }
        rb.lastGoodPosition = t.Position;
        rb.lastGoodRotation = t.Rotation;
        var reused = parkedBodies.TryPop(out var kept);
        var body = reused ? kept! : NewBody();
        body.Tag = rb;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.body = body;
        ApplySettings(rb);
        if (reused) body.SetActivationState(true);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        rb.massDirty = true;
        rigidbodies.Add(rb);
        NodeOf(t).Body = rb;
        // colliders already in the world under this body move onto it
        rb.SceneObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
            if (c.world == this && !c.MovesItself) QueueCollider(c, rebuild: true);
        colliderScratch.Clear();
        QueueBody(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.world != this) return;
        var body = rb.body!;
        if (!rb.IsKinematic && !disposed)
        {
            // keep the velocity for a later enable
            rb.Velocity = body.Velocity.ToN();
            rb.AngularVelocity = body.AngularVelocity.ToN();
        }
        using (var colliders = new Snapshot<Collider>(rb.colliders))
            foreach (var c in colliders.Items)
            {
                Detach(c);
                QueueCollider(c, rebuild: true);
            }
        rb.colliders.Clear();
        if (!disposed) ParkBody(body);
        rb.body = null;
        rb.world = null;
        rigidbodies.Remove(rb);
        if (rb.Transform.observer is PhysicsNode node) node.Body = null;
    }

    /// <summary>
    /// Jitter2 bodies of rigid bodies that were disabled, kept for the next rigid body enabled: a body is a dozen
    /// objects to make, and pooled pieces come and go all through play. A kept body has no shape (so no contact and
    /// no place in the broad phase) and is static (so it is never integrated); taking it back sets everything a new
    /// body would get here.
    /// </summary>
    private readonly Stack<RigidBody> parkedBodies = new();

    /// <summary>Bodies kept at most; past it a disabled rigid body's body leaves the world.</summary>
    internal const int MaxParkedBodies = 256;

    internal int ParkedBodyCount => parkedBodies.Count;

    private void ParkBody(RigidBody body)
    {
        if (body.Shapes.Count > 0 || parkedBodies.Count >= MaxParkedBodies)
        {
            world.Remove(body);
            return;
        }
        body.Tag = null;
        body.MotionType = MotionType.Static; // which also clears its velocities and puts it to sleep
        parkedBodies.Push(body);
    }

    private PhysicsNode NodeOf(Transform t)
    {
        if (t.observer is PhysicsNode node && node.World == this) return node;
        node = new PhysicsNode(this);
        t.observer = node;
        return node;
    }

    internal void NodeMoved(PhysicsNode node)
    {
        if (writingBack) return;
        if (node.Body != null) QueueBody(node.Body);
        if (node.Group is { Queued: false } g)
        {
            g.Queued = true;
            pendingGroups.Add(g);
        }
        node.QueueAll();
    }

    internal void QueueCollider(Collider c, bool rebuild)
    {
        if (c.world != this) return;
        if (rebuild) c.rebuild = true;
        if (c.queued) return;
        c.queued = true;
        pending.Add(c);
    }

    internal void QueueBody(Rigidbody rb)
    {
        if (rb.world != this || rb.queued) return;
        rb.queued = true;
        pendingBodies.Add(rb);
    }

    internal void ApplySettings(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != wanted)
        {
            body.MotionType = wanted;
            if (wanted == MotionType.Kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else
            {
                body.Velocity = rb.StoredVelocity.ToJ();
                body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
            }
        }
        body.AffectedByGravity = rb.UseGravity;
        // Jitter2's linear axis locks leave the contact solver a singular effective mass when a body is pressed
        // into an inside corner (a few percent of pushes end in NaN): only the rotation locks go to the solver,
        // the position locks are held by the step itself (see HoldLockedAxes)
        body.AllowedMotion = rb.AllowedMotion | MotionAxes.Linear;
        body.Friction = 0;
        var dt = runtime.Time.FixedDeltaTime;
        body.Damping = (Math.Clamp(rb.Drag * dt, 0, 1), Math.Clamp(rb.AngularDrag * dt, 0, 1));
    }

    // ---- applying queued changes ----

    /// <summary>Brings the Jitter2 world up to date with every change made by code since the last step.</summary>
    internal void Flush()
    {
        if (disposed) return;
        if (heldJoined < heldJoins.Count) JoinAllHeld();
        if (pendingBodies.Count > 0)
        {
            foreach (var rb in pendingBodies)
            {
                rb.queued = false;
                if (rb.world != this) continue;
                var body = rb.body!;
                var t = rb.Transform;
                if (!Finite(t.Position) || !Finite(t.Rotation))
                {
                    // a teleport to a non-finite place is refused: the body stays where it was
                    Warn(rb, $"rigid body '{rb.SceneObject.Name}' was moved to a non-finite place; it stays at {body.Position.ToN()}");
                    writingBack = true;
                    t.Position = body.Position.ToN();
                    t.Rotation = body.Orientation.ToN();
                    writingBack = false;
                    continue;
                }
                var p = t.Position.ToJ();
                var q = t.Rotation.ToJ();
                if (!body.Position.Equals(p)) body.Position = p;
                if (!body.Orientation.Equals(q)) body.Orientation = q;
            }
            pendingBodies.Clear();
        }
        if (pendingGroups.Count > 0)
        {
            foreach (var g in pendingGroups)
            {
                g.Queued = false;
                if (g.Count == 0) continue;
                var p = g.Anchor.Position.ToJ();
                var q = g.Anchor.Rotation.ToJ();
                if (!g.Body.Position.Equals(p)) g.Body.Position = p;
                if (!g.Body.Orientation.Equals(q)) g.Body.Orientation = q;
            }
            pendingGroups.Clear();
        }
        if (pending.Count > 0)
        {
            for (var i = 0; i < pending.Count; i++)
            {
                var c = pending[i];
                c.queued = false;
                if (c.world != this) continue;
                var host = c.MovesItself ? null : c.FindRigidbody();
                if (c.rebuild || c.shape == null || host != c.host || JitterMath.Abs(c.Transform.LossyScale) != c.builtScale
                    || (c.group != null && c.group.Anchor != c.Transform.Root))
                {
                    // a group emptied here is kept until the end, as the new shape usually goes back into it
                    Detach(c, keepGroup: true);
                    TryAttach(c, host);
                    c.rebuild = false;
                }
                else UpdatePose(c);
            }
            pending.Clear();
            foreach (var g in emptied)
                if (g.Count == 0 && groups.GetValueOrDefault(g.Anchor) == g) ReleaseGroup(g);
            emptied.Clear();
        }
        foreach (var rb in rigidbodies)
        {
            if (!rb.massDirty) continue;
            rb.massDirty = false;
            SetMass(rb);
        }
    }

    private static void SetMass(Rigidbody rb)
    {
        var body = rb.body!;
        var solids = 0;
        foreach (var s in body.Shapes)
            if (s is ColliderShape { IsTrigger: false }) solids++;
        try
        {
            if (solids > 0 && solids == body.Shapes.Count) body.SetMassInertia(rb.Mass);
            else SetSphereInertia(body, rb.Mass);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            SetSphereInertia(body, rb.Mass);
        }
    }

    private static void SetSphereInertia(RigidBody body, float mass)
    {
        // a unit-radius ball's inertia: used when triggers or degenerate shapes would distort the tensor
        var i = 0.4f * mass;
        var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        body.SetMassInertia(inertia, mass, false);
    }

    private void Attach(Collider c, Rigidbody? host)
    {
        var t = c.Transform;
        var scale = JitterMath.Abs(t.LossyScale);
        var inner = c.CreateShape(this, scale);
        var (pos, rot) = c.WorldPose();
        ColliderShape shape;
        if (host != null)
        {
            var (rel, relRot) = Relative(host.Transform, pos, rot);
            shape = ShapeFor(c, inner, rel.ToJ(), relRot.ToMatrix());
            host.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            host.colliders.Add(c);
            host.massDirty = true;
            movers.Add(c);
        }
        else if (c.MovesItself)
        {
            var body = NewBody();
            body.Tag = c;
            body.MotionType = MotionType.Kinematic;
            body.Friction = 0;
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
            shape = new ColliderShape(inner, c, JVector.Zero, JMatrix.Identity);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.ownBody = body;
            movers.Add(c);
        }
        else
        {
            var group = GroupOf(t.Root);
            var (rel, relRot) = Relative(group.Anchor, pos, rot);
            shape = ShapeFor(c, inner, rel.ToJ(), relRot.ToMatrix());
            group.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            group.Count++;
            c.group = group;
        }
        c.shape = shape;
        c.host = host;
        c.builtScale = scale;
        shapesById[shape.ShapeId] = shape;
    }

    /// <summary>
    /// The collider's shape of its last time in the world when it still fits (the same inner shape, so the same size,
    /// and the same trigger flag), placed anew; otherwise a new one. A cube dug away and a pooled piece coming back
    /// thus make no shape.
    /// </summary>
    private static ColliderShape ShapeFor(Collider c, RigidBodyShape inner, JVector translation, JMatrix rotation)
    {
        var kept = c.spareShape;
        c.spareShape = null;
        if (kept == null || !ReferenceEquals(kept.OriginalShape, inner) || kept.IsTrigger != c.IsTrigger || kept.RigidBody != null)
            return new ColliderShape(inner, c, translation, rotation);
        kept.Translation = translation;
        kept.Transformation = rotation;
        return kept;
    }

    /// <summary>Most spheres to share, as <see cref="SharedSphere"/> does; spheres of further radii are made one per collider.</summary>
    private const int SharedSphereSizes = 256;

    /// <summary>A sphere of the radius, shared by every collider of that radius as <see cref="SharedBox"/> shares boxes.</summary>
    internal SphereShape SharedSphere(float radius)
    {
        if (spheres.TryGetValue(radius, out var sphere)) return sphere;
        sphere = new SphereShape(radius);
        if (spheres.Count < SharedSphereSizes) spheres[radius] = sphere;
        return sphere;
    }

    /// <summary>A capsule of the size, shared by every collider of that size as <see cref="SharedBox"/> shares boxes.</summary>
    internal CapsuleShape SharedCapsule(float radius, float length)
    {
        if (capsules.TryGetValue((radius, length), out var capsule)) return capsule;
        capsule = new CapsuleShape(radius, length);
        if (capsules.Count < SharedSphereSizes) capsules[(radius, length)] = capsule;
        return capsule;
    }

    /// <summary>Most boxes to share; boxes of further sizes are made one per collider.</summary>
    private const int SharedBoxSizes = 512;

    /// <summary>
    /// A box of the size, shared by every collider of that size: a collider's own shape places it, and the box itself
    /// is never a shape of a body, so a level of same-sized cubes builds one box and not one per cube.
    /// </summary>
    internal BoxShape SharedBox(Vector3 size)
    {
        if (boxes.TryGetValue(size, out var box)) return box;
        box = new BoxShape(size.X, size.Y, size.Z);
        if (boxes.Count < SharedBoxSizes) boxes[size] = box;
        return box;
    }

    private StaticGroup GroupOf(Transform anchor)
    {
        if (groups.TryGetValue(anchor, out var g)) return g;
        var body = NewBody(ContactsPerStaticGroup);
        body.MotionType = MotionType.Static;
        body.Friction = 0;
        body.Position = anchor.Position.ToJ();
        body.Orientation = anchor.Rotation.ToJ();
        // a static body left awake has its proxies refreshed every step until it falls asleep
        if (body.Island is { } island) world.ForceSleepIsland(island);
        else body.SetActivationState(false);
        g = new StaticGroup(anchor, body);
        body.Tag = g;
        groups[anchor] = g;
        RoomForGroup(g);
        NodeOf(anchor).Group = g;
        return g;
    }

    private void ReleaseGroup(StaticGroup g)
    {
        groups.Remove(g.Anchor);
        world.Remove(g.Body);
        if (g.Anchor.observer is PhysicsNode node && node.Group == g)
        {
            node.Group = null;
            if (node.IsEmpty) g.Anchor.observer = null;
        }
    }

    private static (Vector3, Quaternion) Relative(Transform ht, Vector3 pos, Quaternion rot)
    {
        var inv = Quaternion.Inverse(ht.Rotation);
        return (Vector3.Transform(pos - ht.Position, inv), Quaternion.Normalize(inv * rot));
    }

    private void UpdatePose(Collider c)
    {
        var (pos, rot) = c.WorldPose();
        if (c.ownBody is { } body)
        {
            var p = pos.ToJ();
            var q = rot.ToJ();
            if (!body.Position.Equals(p)) body.Position = p;
            if (!body.Orientation.Equals(q)) body.Orientation = q;
            return;
        }
        var shape = c.shape;
        if (shape == null) return;
        var anchor = c.host?.Transform ?? c.group?.Anchor;
        if (anchor == null) return;
        var (rel, relRot) = Relative(anchor, pos, rot);
        var jr = rel.ToJ();
        var jm = relRot.ToMatrix();
        var changed = false;
        if (!shape.Translation.Equals(jr)) { shape.Translation = jr; changed = true; }
        if (!shape.Transformation.Equals(jm)) { shape.Transformation = jm; changed = true; }
        if (!changed) return;
        if (c.host != null) c.host.massDirty = true;
        // the tree refreshes the proxies of sleeping and static bodies only when told
        world.DynamicTree.Update(shape);
    }

    /// <summary>Takes a collider's shape out of the Jitter2 world at once.</summary>
    private void Detach(Collider c, bool keepGroup = false)
    {
        var shape = c.shape;
        if (shape == null) return;
        if (disposed)
        {
            c.shape = null;
            c.ownBody = null;
            c.group = null;
            c.host = null;
            return;
        }
        shapesById.Remove(shape.ShapeId);
        if (c.ownBody != null)
        {
            world.Remove(c.ownBody);
            c.ownBody = null;
            movers.Remove(c);
        }
        else if (c.group != null)
        {
            var g = c.group;
            g.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.spareShape = shape;
            if (--g.Count == 0)
            {
                if (keepGroup) emptied.Add(g);
                else ReleaseGroup(g);
            }
            c.group = null;
        }
        else if (c.host != null)
        {
            if (c.host.body != null)
            {
                c.host.body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                c.host.massDirty = true;
                c.spareShape = shape;
            }
            c.host.colliders.Remove(c);
            movers.Remove(c);
        }
        c.shape = null;
        c.host = null;
    }

    // ---- stepping ----

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Simulate(float dt)
    {
        if (disposed) return;
        Flush();
        foreach (var rb in rigidbodies)
        {
            var body = rb.body!;
            if (rb.IsKinematic)
            {
                rb.stepStartVelocity = Vector3.Zero;
                rb.ClearPending();
                continue;
            }
            if (rb.pendingAcceleration != Vector3.Zero || rb.pendingVelocityChange != Vector3.Zero)
                body.Velocity = (body.Velocity.ToN() + rb.pendingAcceleration * dt + rb.pendingVelocityChange).ToJ();
            if (rb.pendingAngularAcceleration != Vector3.Zero || rb.pendingAngularVelocityChange != Vector3.Zero)
                body.AngularVelocity = (body.AngularVelocity.ToN() + rb.pendingAngularAcceleration * dt + rb.pendingAngularVelocityChange).ToJ();
            rb.ClearPending();
            if (rb.HasPositionLocks)
            {
                rb.lockedPosition = body.Position.ToN();
                body.Velocity = rb.ConstrainLinear(body.Velocity.ToN()).ToJ();
            }
            rb.stepStartVelocity = body.Velocity.ToN();
            NoteStepStart(rb, body);
        }
        Stepping?.Invoke();
        if (dt > 0) world.Step(dt, false);
        WriteBack(dt);
        FindTriggerPairs();
        FindCollisionPairs();
    }

    private void WriteBack(float dt)
    {
        writingBack = true;
        try
        {
            foreach (var rb in rigidbodies)
            {
                if (rb.IsKinematic) continue;
                var body = rb.body!;
                if (rb.HasPositionLocks) HoldLockedAxes(rb, body);
                if (!Sound(body)) PutBack(rb, body);
                else Settle(rb, body, dt);
                var t = rb.Transform;
                var p = body.Position.ToN();
                if (t.Position != p) t.Position = p;
                var q = body.Orientation.ToN();
                if (t.Rotation != q) t.Rotation = q;
                rb.lastGoodPosition = p;
                rb.lastGoodRotation = q;
            }
        }
        finally
        {
            writingBack = false;
        }
    }

    /// <summary>
    /// After a step that failed part-way: every body whose state is no longer finite goes back to its last sound
    /// place, the others keep what the step gave them.
    /// </summary>
    internal void Recover()
    {
        if (disposed) return;
        WriteBack(0);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool Sound(RigidBody body) =>
        Finite(body.Position.ToN()) && Finite(body.Orientation.ToN()) && Finite(body.Velocity.ToN()) && Finite(body.AngularVelocity.ToN());

    /// <summary>Puts a body whose state stopped being finite back at its last sound place, at rest, with one warning.</summary>
    private void PutBack(Rigidbody rb, RigidBody body)
    {
        body.Position = rb.lastGoodPosition.ToJ();
        body.Orientation = rb.lastGoodRotation.ToJ();
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.ClearPending();
        Warn(rb, $"rigid body '{rb.SceneObject.Name}' reached a non-finite state; it is put back at {rb.lastGoodPosition} and stopped");
    }

    /// <summary>A warning about one body, at most once every few seconds of real time, with the count of those held back.</summary>
    private void Warn(Rigidbody rb, string text)
    {
        var now = runtime.Time.RealTimeDouble;
        if (rb.warnedAt is { } last && now - last < WarningInterval)
        {
            rb.warningsHeld++;
            return;
        }
        if (rb.warningsHeld > 0) text += $" ({rb.warningsHeld} more like it since the last warning)";
        rb.warnedAt = now;
        rb.warningsHeld = 0;
        runtime.Log.Warning(text);
    }

    private const double WarningInterval = 10;

    /// <summary>Puts a body's locked position axes back where the step began and clears their velocity.</summary>
    private static void HoldLockedAxes(Rigidbody rb, RigidBody body)
    {
        var p = body.Position.ToN();
        var held = rb.HoldLocked(p, rb.lockedPosition);
        if (held != p) body.Position = held.ToJ();
        var v = body.Velocity.ToN();
        var still = rb.ConstrainLinear(v);
        if (still != v) body.Velocity = still.ToJ();
    }

    internal ColliderShape? ShapeById(ulong id) => shapesById.GetValueOrDefault(id);

    /// <summary>Frees the Jitter2 world's unmanaged memory when the runtime ends.</summary>
    internal void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
