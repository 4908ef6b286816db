using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Two colliders touching (solid) or overlapping (trigger) in the last step. A pair whose exit has gone out is used
    /// again for a later pair (pieces touch and part all through play), with its two collisions.
    /// </summary>
    private sealed class Pair
    {
        public long Key;
        public Collider A = null!;
        public Collider B = null!;
        /// <summary>
        /// The value of stamp when the pair was last seen; Retire ends pairs whose value is behind.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// Stays true until the first dispatch, which picks Enter over Stay; an early removal while
        /// it is still true sends no exit.
        /// </summary>
        public bool IsNew = true;
        public bool Removed;
        // collision data of the last step, seen from A
        public ContactPoint[] ContactsA = [];
        public ContactPoint[] ContactsB = [];
        public Vector3 RelativeVelocity;
        // the two sides' collisions, refilled every step
        public Collision? SeenFromA, SeenFromB;

        // the contact arrays of each number of points this pair (or the pairs it was before) has had, seen from A and from B
        private readonly ContactPoint[]?[] arraysA = new ContactPoint[]?[MaxPoints + 1], arraysB = new ContactPoint[]?[MaxPoints + 1];

        /// <summary>Arrays for this many points, made once per number and pair and used again after that.</summary>
        public (ContactPoint[] A, ContactPoint[] B) Arrays(int points) =>
            (arraysA[points] ??= new ContactPoint[points], arraysB[points] ??= new ContactPoint[points]);

        /// <summary>Empties the kept arrays: their points name the pair's colliders.</summary>
        public void ClearArrays()
        {
            foreach (var a in arraysA)
                if (a != null) Array.Clear(a);
            foreach (var b in arraysB)
                if (b != null) Array.Clear(b);
        }
    }

    /// <summary>Jitter2 keeps at most four contact points a pair.</summary>
    private const int MaxPoints = 4;

    /// <summary>Pairs made with the world, with their collisions, so the first touches of play make none.</summary>
    private const int PairsAhead = 32;

    private enum Phase { Enter, Stay, Exit }

    private readonly Dictionary<long, Pair> triggerPairs = [];
    private readonly Dictionary<long, Pair> collisionPairs = [];
    private List<Pair> triggerActive = [];
    private List<Pair> triggerFound = [];
    private List<Pair> collisionActive = [];
    private List<Pair> collisionFound = [];
    private readonly List<Pair> triggerExits = [];
    private readonly List<Pair> collisionExits = [];
    private readonly List<(Pair Pair, bool Trigger)> removedExits = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    // room for the most points a contact has, so the first solid contact of play makes nothing
    private readonly List<ContactPoint> contactScratch = new(MaxPoints);
    private int stamp;
    private readonly Stack<Pair> sparePairs = new();
    private const int MaxSparePairs = 512;

    /// <summary>
    /// Bits 0 to 3 and bits 4 to 7 both describe contacts 0 to 3, so a contact counts when either
    /// of its two bits is set.
    /// </summary>
    private const uint TouchMask = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);

    /// <summary>
    /// Puts the lower serial in the upper 32 bits, so both argument orders give one key: serials 7
    /// and 3 give 3 * 2^32 + 7, as do 3 and 7.
    /// </summary>
    private static long KeyOf(Collider a, Collider b) =>
        a.serial < b.serial ? ((long)a.serial << 32) | (uint)b.serial : ((long)b.serial << 32) | (uint)a.serial;

    private Pair Touch(Dictionary<long, Pair> map, List<Pair> found, Collider a, Collider b, out bool fresh)
    {
        var key = KeyOf(a, b);
        fresh = false;
        if (map.TryGetValue(key, out var pair))
        {
            if (pair.Stamp == stamp) return pair;
        }
        else
        {
            if (a.serial > b.serial) (a, b) = (b, a);
            pair = NewPair(key, a, b);
            map[key] = pair;
            a.pairCount++;
            b.pairCount++;
        }
        fresh = true;
        pair.Stamp = stamp;
        found.Add(pair);
        return pair;
    }

    private void MakePairsAhead()
    {
        for (var i = 0; i < PairsAhead; i++)
        {
            var pair = new Pair { Removed = true, SeenFromA = new Collision(null!), SeenFromB = new Collision(null!) };
            // with its contact arrays of every number of points
            for (var points = 1; points <= MaxPoints; points++) pair.Arrays(points);
            sparePairs.Push(pair);
        }
        triggerPairs.EnsureCapacity(PairsAhead);
        collisionPairs.EnsureCapacity(PairsAhead);
        foreach (var list in (ReadOnlySpan<List<Pair>>)[triggerActive, triggerFound, collisionActive, collisionFound, triggerExits, collisionExits])
            list.EnsureCapacity(PairsAhead);
        removedExits.EnsureCapacity(PairsAhead);
    }

    private Pair NewPair(long key, Collider a, Collider b)
    {
        if (!sparePairs.TryPop(out var pair)) return new Pair { Key = key, A = a, B = b };
        (pair.Key, pair.A, pair.B) = (key, a, b);
        pair.Stamp = 0;
        pair.IsNew = true;
        pair.Removed = false;
        pair.ContactsA = pair.ContactsB = [];
        pair.RelativeVelocity = Vector3.Zero;
        return pair;
    }

    /// <summary>
    /// Keeps an ended pair whose exit went out. It may still sit in the active list until the next step's retire,
    /// which passes over it there: it stays marked removed until it is handed out, and is then this step's.
    /// </summary>
    private void Spare(Pair p)
    {
        if (!p.Removed || sparePairs.Count >= MaxSparePairs) return;
        // a waiting pair holds none of its colliders: they would keep their whole scene alive after it is gone
        // (every pass over the active lists skips a removed pair before it reads them)
        p.A = p.B = null!;
        p.ContactsA = p.ContactsB = [];
        p.ClearArrays();
        p.SeenFromA?.Set(null!, [], Vector3.Zero);
        p.SeenFromB?.Set(null!, [], Vector3.Zero);
        sparePairs.Push(p);
    }

    /// <summary>Pairs of the last step not seen in this one have ended; the found list becomes the active one.</summary>
    private void Retire(Dictionary<long, Pair> map, ref List<Pair> active, ref List<Pair> found, List<Pair> exits)
    {
        exits.Clear();
        foreach (var p in active)
        {
            // Removed pairs were already taken out of the map and the counts by End; handling them
            // again would count down twice.
            if (p.Removed || p.Stamp == stamp) continue;
            map.Remove(p.Key);
            p.A.pairCount--;
            p.B.pairCount--;
            p.Removed = true;
            exits.Add(p);
        }
        (active, found) = (found, active);
        // After the swap this is the old active list, emptied for reuse by the next step.
        found.Clear();
    }

    /// <summary>
    /// Queries the tree with each mover's bounding box, then confirms candidates with an exact
    /// overlap test. A pair in which neither collider is a mover is not looked for.
    /// </summary>
    private void FindTriggerPairs()
    {
        stamp++;
        var tree = world.DynamicTree;
        foreach (var m in movers)
        {
            var ms = m.shape;
            if (ms == null) continue;
            var mb = ms.RigidBody;
            var mq = mb.Orientation;
            var mp = mb.Position;
            ms.CalculateBoundingBox(mq, mp, out var box);
            candidates.Clear();
            tree.Query(candidates, box);
            foreach (var proxy in candidates)
            {
                if (proxy is not ColliderShape os || os == ms) continue;
                // At least one side must be a trigger; two solid shapes are left to
                // FindCollisionPairs.
                if (!ms.IsTrigger && !os.IsTrigger) continue;
                var ob = os.RigidBody;
                // Colliders of one body do not trigger each other.
                if (ob == mb) continue;
                if (!LayersMeet(m, os.Collider)) continue;
                var oq = ob.Orientation;
                var op = ob.Position;
                if (!NarrowPhase.Overlap(ms, os, mq, oq, mp, op)) continue;
                // Two movers find each other twice; the second call meets the current stamp and
                // adds nothing.
                Touch(triggerPairs, triggerFound, m, os.Collider, out _);
            }
        }
        Retire(triggerPairs, ref triggerActive, ref triggerFound, triggerExits);
    }

    /// <summary>
    /// Reads touching pairs from the solver's contacts instead of testing shapes again.
    /// </summary>
    private void FindCollisionPairs()
    {
        foreach (var m in movers)
        {
            var shape = m.shape;
            if (shape == null || shape.IsTrigger) continue;
            var body = shape.RigidBody;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // a resting contact may be used by the solver and break within the same step: both count as touching
                if ((cd.UsageMask & TouchMask) == 0) continue;
                var s1 = ShapeById(cd.Key.Key1);
                var s2 = ShapeById(cd.Key.Key2);
                // The contacts belong to the body, which may carry several shapes; those of its
                // other shapes are skipped here.
                if (s1 == null || s2 == null || (s1 != shape && s2 != shape)) continue;
                var pair = Touch(collisionPairs, collisionFound, s1.Collider, s2.Collider, out var fresh);
                if (!fresh) continue;
                FillContacts(pair, ref cd, arbiter.Body1, arbiter.Body2, s1);
            }
        }
        // Must come after the solver's contacts, so that real contact points win over the single
        // substitute point, and before Retire, which would otherwise end these pairs.
        AddEasedTouches();
        Retire(collisionPairs, ref collisionActive, ref collisionFound, collisionExits);
    }

    private void FillContacts(Pair pair, ref ContactData cd, RigidBody body1, RigidBody body2, ColliderShape s1)
    {
        // Jitter2 pushes body 2 along the normal and body 1 against it
        var oneIsA = s1.Collider == pair.A;
        contactScratch.Clear();
        var p1 = body1.Position.ToN();
        var mask = cd.UsageMask | (cd.UsageMask >> 4);
        Vector3 relVel = default;
        var first = true;
        for (var i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var c = ref Contact(ref cd, i);
            var point = p1 + c.RelativePosition1.ToN();
            var n = c.Normal.ToN();
            var normalForA = oneIsA ? -n : n;
            contactScratch.Add(new ContactPoint(point, normalForA, 0, pair.A, pair.B));
            if (first)
            {
                first = false;
                var v1 = StepStartVelocity(body1);
                var v2 = StepStartVelocity(body2);
                relVel = oneIsA ? v1 - v2 : v2 - v1;
            }
        }
        // a persisting contact keeps its arrays while the number of points holds; a pair keeps one of each number
        var points = contactScratch.Count;
        var (a, b) = pair.ContactsA.Length == points && pair.ContactsB.Length == points ? (pair.ContactsA, pair.ContactsB) : pair.Arrays(points);
        for (var i = 0; i < points; i++)
        {
            a[i] = contactScratch[i];
            b[i] = new ContactPoint(a[i].Point, -a[i].Normal, 0, pair.B, pair.A);
        }
        pair.ContactsA = a;
        pair.ContactsB = b;
        pair.RelativeVelocity = relVel;
    }

    /// <summary>The velocity a body had going into the step (before contacts stopped it).</summary>
    private static Vector3 StepStartVelocity(RigidBody body) => body.Tag is Rigidbody rb ? rb.stepStartVelocity : Vector3.Zero;

    /// <summary>
    /// Returns a reference into the contact data, so the chosen struct is not copied; an index
    /// outside 0 to 2 gives the last contact.
    /// </summary>
    private static ref ContactData.Contact Contact(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Ends every pair of a collider that leaves the world; the exits go out with the next events.</summary>
    private void EndPairs(Collider c)
    {
        if (c.pairCount == 0) return;
        End(triggerPairs, triggerActive, c, true);
        End(collisionPairs, collisionActive, c, false);
        // End lowers the partners' counts only, so the leaving collider's own count is reset here.
        c.pairCount = 0;
    }

    private void End(Dictionary<long, Pair> map, List<Pair> active, Collider c, bool trigger)
    {
        foreach (var p in active)
        {
            if (p.Removed || (p.A != c && p.B != c)) continue;
            // The pair stays in the active list, which is being iterated, and the flag makes later
            // readers skip it.
            p.Removed = true;
            map.Remove(p.Key);
            (p.A == c ? p.B : p.A).pairCount--;
            removedExits.Add((p, trigger));
        }
    }

    /// <summary>Sends the trigger and collision events found by the last step.</summary>
    internal void DispatchEvents()
    {
        SendRemovedExits();
        var count = triggerActive.Count;
        for (var i = 0; i < count && i < triggerActive.Count; i++)
        {
            var p = triggerActive[i];
            if (p.Removed) continue;
            var phase = p.IsNew ? Phase.Enter : Phase.Stay;
            p.IsNew = false;
            SendTrigger(p, phase);
        }
        foreach (var p in triggerExits) SendTrigger(p, Phase.Exit);
        foreach (var p in triggerExits) Spare(p);
        triggerExits.Clear();
        count = collisionActive.Count;
        for (var i = 0; i < count && i < collisionActive.Count; i++)
        {
            var p = collisionActive[i];
            if (p.Removed) continue;
            var phase = p.IsNew ? Phase.Enter : Phase.Stay;
            p.IsNew = false;
            SendCollision(p, phase);
        }
        foreach (var p in collisionExits) SendCollision(p, Phase.Exit);
        foreach (var p in collisionExits) Spare(p);
        collisionExits.Clear();
        SendRemovedExits();
    }

    private void SendRemovedExits()
    {
        for (var i = 0; i < removedExits.Count; i++)
        {
            var (p, trigger) = removedExits[i];
            // a pair that never sent its enter ends silently
            if (p.IsNew) continue;
            if (trigger) SendTrigger(p, Phase.Exit);
            else
            {
                p.ContactsA = p.ContactsB = [];
                SendCollision(p, Phase.Exit);
            }
        }
        foreach (var (p, _) in removedExits) Spare(p);
        removedExits.Clear();
    }

    /// <summary>
    /// The null collision is what tells DeliverTo to call the trigger hooks.
    /// </summary>
    private void SendTrigger(Pair p, Phase phase)
    {
        Deliver(p.A, p.B, phase, null);
        Deliver(p.B, p.A, phase, null);
    }

    /// <summary>
    /// Each side receives the other collider, its own contact array and the relative velocity with
    /// matching sign.
    /// </summary>
    private void SendCollision(Pair p, Phase phase)
    {
        Deliver(p.A, p.B, phase, (p.SeenFromA ??= new Collision(p.B)).Set(p.B, p.ContactsA, p.RelativeVelocity));
        Deliver(p.B, p.A, phase, (p.SeenFromB ??= new Collision(p.A)).Set(p.A, p.ContactsB, -p.RelativeVelocity));
    }

    /// <summary>Calls the behaviours on the collider's object and on its rigid body's object.</summary>
    private void Deliver(Collider self, Collider other, Phase phase, Collision? collision)
    {
        // A destroyed or detached collider gets no call, but its partner is still told.
        if (self.IsDestroyed || self.owner == null) return;
        var so = self.SceneObject;
        DeliverTo(so, other, phase, collision);
        var rbObject = self.host?.owner;
        // The body may sit on a different object than the collider; the comparison prevents a
        // double call when they are the same.
        if (rbObject != null && rbObject != so) DeliverTo(rbObject, other, phase, collision);
    }

    private void DeliverTo(SceneObject so, Collider other, Phase phase, Collision? collision)
    {
        if (!so.ActiveInHierarchy || so.IsPendingDestroy || so.IsDestroyed) return;
        var comps = so.components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            // a component that overrides none of the hooks of this kind of event would be called for nothing
            if (comps[i] is not Behaviour b || !(collision == null ? b.hooks.Triggers : b.hooks.Collisions)) continue;
            if (b is Collider || b is Rigidbody) continue;
            if (!b.awoken || b.IsDestroyed) continue;
            try
            {
                if (collision == null)
                {
                    switch (phase)
                    {
                        case Phase.Enter: b.OnTriggerEnter(other); break;
                        case Phase.Stay: b.OnTriggerStay(other); break;
                        default: b.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (phase)
                    {
                        case Phase.Enter: b.OnCollisionEnter(collision); break;
                        case Phase.Stay: b.OnCollisionStay(collision); break;
                        default: b.OnCollisionExit(collision); break;
                    }
                }
            }
            catch (Exception ex)
            {
                runtime.Lifecycle.Report(b, HookName(phase, collision == null), ex);
            }
        }
    }

    private static string HookName(Phase phase, bool trigger) => (phase, trigger) switch
    {
        (Phase.Enter, true) => nameof(Behaviour.OnTriggerEnter),
        (Phase.Stay, true) => nameof(Behaviour.OnTriggerStay),
        (Phase.Exit, true) => nameof(Behaviour.OnTriggerExit),
        (Phase.Enter, false) => nameof(Behaviour.OnCollisionEnter),
        (Phase.Stay, false) => nameof(Behaviour.OnCollisionStay),
        _ => nameof(Behaviour.OnCollisionExit),
    };
}
