using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A body found inside a static solid (placed there, or a solid switched on around it) is eased out at a bounded
/// speed along the shortest way its free axes allow, and a step never makes a body faster than it went in by more
/// than that speed unless another moving body pushed it.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The fastest a body is pushed out of a static solid it overlaps, in units a second.</summary>
    public float MaxDepenetrationSpeed { get; set; } = 3f;

    /// <summary>
    /// Overlaps shallower than this are the contact solver's own (resting contacts, a fast body's impact) and are
    /// left to it; deeper ones it does not resolve, or resolves by whichever face it finds first.
    /// </summary>
    private const float DeepOverlap = 0.3f;

    /// <summary>Overlaps deeper than this count as touching the solid.</summary>
    private const float TouchDepth = 0.02f;

    /// <summary>How far the way out is looked for, and in what steps.</summary>
    private const float EscapeReach = 24f;
    private const float EscapeStep = 0.05f;

    // made with room for a crowded corner, so the first body found deep in a solid in play makes nothing
    private readonly List<IDynamicTreeProxy> escapeScratch = new(64);
    private readonly List<ColliderShape> startSolids = new(16);

    /// <summary>The body colliders found inside static solids in the last step, the solid, and the way out: they touch.</summary>
    private readonly List<(Collider Mine, Collider Solid, Vector3 Way, Vector3 Velocity)> easedTouches = new(16);

    /// <summary>The step's start, for the speed bound.</summary>
    private void NoteStepStart(Rigidbody rb, RigidBody body) => rb.stepStartPosition = body.Position.ToN();

    /// <summary>Bounds what the step gave a body and moves it out of any static solid it is deep inside.</summary>
    private void Settle(Rigidbody rb, RigidBody body, float dt)
    {
        if (dt <= 0) return;
        BoundGainedSpeed(rb, body, dt);
        EaseOut(rb, body, MaxDepenetrationSpeed * dt);
    }

    /// <summary>Scales down a velocity and a move the step made faster than the body went in.</summary>
    private void BoundGainedSpeed(Rigidbody rb, RigidBody body, float dt)
    {
        var pushedByMover = 0f;
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Static) continue;
            // a moving body may pass on up to twice its own speed
            pushedByMover = MathF.Max(pushedByMover, 2 * other.Velocity.ToN().Length());
        }
        var allowed = MathF.Max(rb.stepStartVelocity.Length(), pushedByMover) + MaxDepenetrationSpeed
            + (body.AffectedByGravity ? Gravity.Length() * dt : 0);
        var v = body.Velocity.ToN();
        var speed = v.Length();
        if (speed > allowed) body.Velocity = (v * (allowed / speed)).ToJ();
        var moved = body.Position.ToN() - rb.stepStartPosition;
        var distance = moved.Length();
        if (distance > allowed * dt) body.Position = (rb.stepStartPosition + moved * (allowed * dt / distance)).ToJ();
    }

    private void EaseOut(Rigidbody rb, RigidBody body, float budget)
    {
        var p = body.Position.ToN();
        if (!DeepInStatic(rb, body, p, out var normal))
        {
            rb.escapeDirection = null;
            return;
        }
        // inside, the solver's push is against whichever face it sees first: the way out decides instead
        p = rb.stepStartPosition;
        body.Position = p.ToJ();
        // the way out is chosen once and kept while the body is still inside
        if (rb.escapeDirection is not { } way || !Clears(rb, body, p, way, out _, out _))
        {
            way = FindWayOut(rb, body, p, normal);
            rb.escapeDirection = way == Vector3.Zero ? null : way;
            if (way == Vector3.Zero) return;
        }
        Clears(rb, body, p, way, out var distance, out _);
        var step = MathF.Min(distance, budget);
        if (step > 0) body.Position = (p + way * step).ToJ();
        // no velocity goes on pressing back in along the way out
        var v = body.Velocity.ToN();
        var into = Vector3.Dot(v, way);
        if (into < 0) body.Velocity = (v - way * into).ToJ();
    }

    /// <summary>True when a solid shape of the body lies deeper than the solver's slop inside a static solid; notes those solids.</summary>
    private bool DeepInStatic(Rigidbody rb, RigidBody body, Vector3 at, out Vector3 outward)
    {
        outward = Vector3.Zero;
        startSolids.Clear();
        var deepest = DeepOverlap;
        var q = body.Orientation;
        var p = at.ToJ();
        foreach (var c in rb.colliders)
        {
            if (c.shape is not { IsTrigger: false } ms) continue;
            foreach (ColliderShape os in StaticSolidsNear(c, ms, q, p))
            {
                var ob = os.RigidBody;
                if (!NarrowPhase.MprEpa(ms, os, q, ob.Orientation, p, ob.Position, out _, out _, out var n, out var depth, 0.01f)) continue;
                // a body inside a solid touches it, whether or not the solver made a contact of it
                if (depth > TouchDepth) easedTouches.Add((c, os.Collider, -n.ToN(), rb.stepStartVelocity));
                if (depth <= DeepOverlap) continue;
                startSolids.Add(os);
                if (depth <= deepest) continue;
                deepest = depth;
                // moving the static shape along the normal separates them, so the body goes the other way
                outward = -n.ToN();
            }
        }
        return startSolids.Count > 0;
    }

    private List<IDynamicTreeProxy> StaticSolidsNear(Collider c, ColliderShape ms, in JQuaternion q, in JVector p)
    {
        ms.CalculateBoundingBox(q, p, out var box);
        escapeScratch.Clear();
        world.DynamicTree.Query(escapeScratch, box);
        var n = 0;
        for (var i = 0; i < escapeScratch.Count; i++)
        {
            if (escapeScratch[i] is not ColliderShape { IsTrigger: false } os || os.RigidBody.MotionType != MotionType.Static) continue;
            if (!LayersMeet(c, os.Collider)) continue;
            escapeScratch[n++] = os;
        }
        escapeScratch.RemoveRange(n, escapeScratch.Count - n);
        return escapeScratch;
    }

    /// <summary>Whether the body at a place is deep in a static solid, and whether that is one it was not in to begin with.</summary>
    private bool OverlapsStatic(Rigidbody rb, RigidBody body, Vector3 at, out bool other)
    {
        other = false;
        var q = body.Orientation;
        var p = at.ToJ();
        var any = false;
        foreach (var c in rb.colliders)
        {
            if (c.shape is not { IsTrigger: false } ms) continue;
            foreach (ColliderShape os in StaticSolidsNear(c, ms, q, p))
            {
                var ob = os.RigidBody;
                if (!NarrowPhase.MprEpa(ms, os, q, ob.Orientation, p, ob.Position, out _, out _, out _, out var depth, 0.01f)) continue;
                if (depth <= DeepOverlap) continue;
                any = true;
                if (!startSolids.Contains(os)) other = true;
            }
        }
        return any;
    }

    /// <summary>
    /// Whether going along a direction frees the body within reach, how far that is, and whether the way passes
    /// through a solid the body was not in (a wall beyond a locked block).
    /// </summary>
    private bool Clears(Rigidbody rb, RigidBody body, Vector3 from, Vector3 way, out float distance, out bool crosses)
    {
        crosses = false;
        for (distance = EscapeStep; distance <= EscapeReach; distance += EscapeStep)
        {
            if (!OverlapsStatic(rb, body, from + way * distance, out var other)) return true;
            crosses |= other;
        }
        distance = float.MaxValue;
        return false;
    }

    /// <summary>
    /// The shortest way out along the body's free axes (the solver's normal where the locks leave it most of its
    /// length, the free axes and their diagonals), a way through no other solid first. Zero when none is in reach.
    /// </summary>
    private Vector3 FindWayOut(Rigidbody rb, RigidBody body, Vector3 from, Vector3 normal)
    {
        Span<Vector3> ways = stackalloc Vector3[12];
        var count = 0;
        var free = rb.ConstrainLinear(normal);
        if (free.LengthSquared() > 0.25f) ways[count++] = Vector3.Normalize(free);
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitY,
            Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Normalize(new Vector3(1, 0, -1)), Vector3.Normalize(new Vector3(-1, 0, 1)),
            Vector3.Normalize(new Vector3(-1, 0, -1))];
        foreach (var a in axes)
            if (rb.ConstrainLinear(a) == a) ways[count++] = a;
        var best = Vector3.Zero;
        var bestCost = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            if (!Clears(rb, body, from, ways[i], out var d, out var crosses)) continue;
            var cost = d + (crosses ? EscapeReach : 0);
            if (cost >= bestCost) continue;
            best = ways[i];
            bestCost = cost;
        }
        return best;
    }

    /// <summary>A body inside a solid touches it: the pair counts as a collision, with one contact along the way out.</summary>
    private void AddEasedTouches()
    {
        foreach (var (mine, solid, way, velocity) in easedTouches)
        {
            if (mine.world != this || solid.world != this) continue;
            var pair = Touch(collisionPairs, collisionFound, mine, solid, out var fresh);
            if (!fresh) continue;
            var point = mine.WorldCenter;
            var normalForA = pair.A == mine ? way : -way;
            var (a, b) = pair.Arrays(1);
            a[0] = new ContactPoint(point, normalForA, 0, pair.A, pair.B);
            b[0] = new ContactPoint(point, -normalForA, 0, pair.B, pair.A);
            (pair.ContactsA, pair.ContactsB) = (a, b);
            pair.RelativeVelocity = pair.A == mine ? velocity : -velocity;
        }
        easedTouches.Clear();
    }
}
