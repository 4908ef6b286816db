/*
 * Answers raycasts, sphere casts and overlap tests against the collision tree, and moves character
 * controllers through it. A query first stores its filters with BeginQuery, and Accepts reads them
 * for each shape, either through the cast delegates or in a loop over a box query. Since the
 * filters and overlapScratch are shared fields, one query must be done with them before the next
 * begins. MoveController combines both ways: it pushes its capsule out of overlaps, then sweeps
 * and slides it.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Held in fields so that casts pass existing delegates instead of creating new ones.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    /// <summary>
    /// The filters of the running query; the tree hands its callbacks only a proxy, so they are
    /// kept here.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;
    private Collider? queryIgnore;
    private readonly List<IDynamicTreeProxy> overlapScratch = [];

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        if (s.IsTrigger && !queryTriggers) return false;
        if (s.Collider == queryIgnore) return false;
        // Each mask bit stands for one layer: mask 5 accepts layers 0 and 2. The test is != 0
        // because layer 31 uses the sign bit and gives a negative result.
        return (queryMask & (1 << (s.Collider.SceneObject.Layer & 31))) != 0;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    // a ray that starts inside a collider does not hit it
    private bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0;

    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    // a sweep that starts overlapping a collider does not hit it
    private bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0;

    /// <summary>
    /// Must run before anything calls Accepts, which would otherwise use the previous query's
    /// filters. It also calls Flush ahead of the tree lookup.
    /// </summary>
    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers, Collider? ignore = null)
    {
        Flush();
        queryMask = layerMask;
        // UseGlobal defers to QueriesHitTriggers, while the other modes override it.
        queryTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        queryIgnore = ignore;
    }

    /// <summary>The nearest collider a ray hits within <paramref name="maxDistance"/>; colliders that hold the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var dir = MathUtil.NormalizeSafe(direction);
        // Written as !(maxDistance > 0) so that NaN is refused along with zero and negative
        // distances.
        if (dir == Vector3.Zero || !(maxDistance > 0) || disposed) return false;
        BeginQuery(layerMask, triggers);
        // The tree gets a finite length, so an infinite distance becomes float.MaxValue.
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayPre, rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape s) return false;
        // dir has unit length, so lambda is a distance: from (0, 5, 0) straight down with lambda
        // 4, the hit is at (0, 1, 0).
        hit = new RaycastHit(origin + dir * lambda, normal.ToN(), lambda, s.Collider);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// The nearest collider a sphere moving from <paramref name="origin"/> along <paramref name="direction"/> touches.
    /// Distance is how far the sphere's centre travelled; colliders it overlaps at the start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var dir = MathUtil.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0) || !(radius > 0) || disposed) return false;
        BeginQuery(layerMask, triggers);
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var pos = origin.ToJ();
        var jd = dir.ToJ();
        if (!world.DynamicTree.SweepCastSphere(radius, pos, jd, max, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape s) return false;
        var n = Facing(normal.ToN(), dir);
        // The point lies on the surface, not at the sphere's centre: a sphere of radius 0.5
        // dropped from height 5 onto a floor at 0 has distance 4.5 and a point at height 0.
        hit = new RaycastHit(pointB.ToN(), n, lambda, s.Collider);
        return true;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider that overlaps a sphere, in a stable order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The lower bound keeps a zero radius usable, so it acts almost like a point test.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var ext = new Vector3(radius);
        return Overlap(ref sphere, Quaternion.Identity, center, center - ext, center + ext, layerMask, triggers);
    }

    /// <summary>Every collider that overlaps a box of the given half extents and rotation, in a stable order.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var he = JitterMath.Abs(halfExtents);
        var box = SupportPrimitives.CreateBox(he.ToJ());
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Half size of the world-aligned box around the rotated one, adding up each axis's
        // absolute share: half extents (2, 1, 1) turned 90 degrees about Y give (1, 1, 2).
        var ext = new Vector3(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
        return Overlap(ref box, orientation, center, center - ext, center + ext, layerMask, triggers);
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// Collects shapes whose bounds meet the box from min to max, then tests each exactly. The box
    /// must enclose the whole shape, or colliders are missed.
    /// </summary>
    private Collider[] Overlap<T>(ref T support, Quaternion orientation, Vector3 center, Vector3 min, Vector3 max,
        int layerMask, QueryTriggerInteraction triggers) where T : struct, ISupportMappable
    {
        if (disposed) return [];
        BeginQuery(layerMask, triggers);
        overlapScratch.Clear();
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        world.DynamicTree.Query(overlapScratch, box);
        var found = new List<Collider>();
        var q = orientation.ToJ();
        var p = center.ToJ();
        foreach (var proxy in overlapScratch)
        {
            // The box query takes no filter, so the layer, trigger and ignore rules are applied
            // here.
            if (!Accepts(proxy)) continue;
            var s = (ColliderShape)proxy;
            var b = s.RigidBody;
            if (NarrowPhase.Overlap(support, s, q, b.Orientation, p, b.Position)) found.Add(s.Collider);
        }
        // Sorting by serial makes the result independent of the order in which the tree returns
        // shapes.
        found.Sort(static (a, b) => a.serial.CompareTo(b.serial));
        return found.ToArray();
    }

    /// <summary>
    /// Gives a normal that points against the movement: normal (0, 1, 0) with direction (0.6, 0.8,
    /// 0) becomes (0, -1, 0). Without a usable normal it falls back to the reversed direction.
    /// </summary>
    private static Vector3 Facing(Vector3 normal, Vector3 dir)
    {
        var n = MathUtil.NormalizeSafe(normal);
        if (n == Vector3.Zero) return -dir;
        return Vector3.Dot(n, dir) > 0 ? -n : n;
    }

    // ---- character controller ----

    /// <summary>Slides a controller's capsule along solid colliders; returns where it ends and what it touched.</summary>
    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion, out Vector3 end)
    {
        var t = cc.Transform;
        var start = t.Position;
        end = start + motion;
        // Outside this world, or after disposal, the full motion is returned without any collision
        // test.
        if (cc.world != this || disposed) return CollisionFlags.None;
        // Looks for the layers the controller's own layer collides with, skips triggers, and
        // ignores the controller itself.
        BeginQuery(GetLayerCollisionMask(cc.SceneObject.Layer & 31), QueryTriggerInteraction.Ignore, cc);
        var scale = JitterMath.Abs(t.LossyScale);
        // Scale is applied but rotation is not; the capsule stays upright however the transform is
        // turned.
        var offset = cc.Center * scale;
        var r = Collider.Positive(MathF.Abs(cc.Radius) * MathF.Max(scale.X, scale.Z));
        // Half of the straight part between the round ends: height 2 and radius 0.5 at scale 1
        // give 0.5. A height below twice the radius gives 0, a sphere.
        var halfLength = MathF.Max(0, MathF.Abs(cc.Height) * scale.Y - 2 * r) / 2;
        // The gap kept to surfaces. Without it a sweep could start in contact, and SweepPost drops
        // hits at distance zero, letting the capsule pass through.
        var skin = MathF.Max(cc.SkinWidth, 1e-4f);
        // The smallest upward part of a normal that still counts as ground, about 0.707 for a
        // limit of 45 degrees.
        var groundCos = MathF.Cos(cc.SlopeLimit * MathUtil.Deg2Rad);
        var center = start + offset;
        var flags = CollisionFlags.None;

        // Comes before the sweeps because they do not hit colliders overlapped at the start.
        center = Depenetrate(center, r, halfLength);
        var remaining = motion;
        var q = JQuaternion.Identity;
        // Each round moves up to the next surface and keeps the part of the motion that slides
        // along it; what is left after four rounds is dropped.
        for (var iteration = 0; iteration < 4; iteration++)
        {
            var dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            var pos = center.ToJ();
            var jd = dir.ToJ();
            // Sweeps further by the skin width, so a surface just past the end of the move is
            // noticed and the gap to it is kept.
            if (!world.DynamicTree.SweepCastCapsule(r, halfLength, q, pos, jd, dist + skin, sweepPre, sweepPost,
                    out _, out _, out _, out var normal, out var lambda))
            {
                center += remaining;
                break;
            }
            // Stops short by the skin: with skin 0.08 a hit at 0.3 allows 0.22, and a hit at 0.05
            // allows no movement.
            var travel = Math.Clamp(lambda - skin, 0, dist);
            center += dir * travel;
            var n = Facing(normal.ToN(), dir);
            // Slopes steeper than the limit count as Sides, not Below; flags add up over the
            // rounds.
            if (n.Y >= groundCos) flags |= CollisionFlags.Below;
            else if (n.Y <= -0.7f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            var left = dir * (dist - travel);
            // Removes the part pointing into the surface: (1, -1, 0) against normal (0, 1, 0)
            // leaves (1, 0, 0).
            remaining = left - Vector3.Dot(left, n) * n;
            // do not slide back against the original motion
            if (Vector3.Dot(remaining, motion) < 0) break;
        }
        // Turns the capsule centre back into a transform position; applying it is left to the
        // caller.
        end = center - offset;
        return flags;
    }

    /// <summary>Pushes a capsule out of the solid colliders it overlaps (a few passes).</summary>
    private Vector3 Depenetrate(Vector3 center, float radius, float halfLength)
    {
        // Relies on the filters set by the caller's BeginQuery. Pushing out of one shape can lead
        // into another, so up to three passes query again around the new centre.
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var q = JQuaternion.Identity;
        for (var pass = 0; pass < 3; pass++)
        {
            var ext = new Vector3(radius, radius + halfLength, radius);
            var box = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
            overlapScratch.Clear();
            world.DynamicTree.Query(overlapScratch, box);
            var moved = false;
            foreach (var proxy in overlapScratch)
            {
                if (!Accepts(proxy)) continue;
                var s = (ColliderShape)proxy;
                var b = s.RigidBody;
                // Read again for each shape, because an earlier push in the same pass may have
                // moved the centre.
                var p = center.ToJ();
                if (!NarrowPhase.MprEpa(capsule, s, q, b.Orientation, p, b.Position, out _, out _, out var normal, out var depth, 0.01f))
                    continue;
                // Mere touching needs no push; real overlaps are resolved with a small extra
                // distance, so the capsule ends up clear of the surface.
                if (depth <= 0) continue;
                // the normal points from the capsule toward the other shape
                center -= normal.ToN() * (depth + 1e-3f);
                moved = true;
            }
            if (!moved) break;
        }
        return center;
    }
}
