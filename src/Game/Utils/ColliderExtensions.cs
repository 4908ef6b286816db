using System.Numerics;
using Engine;

/// <summary>
/// Fits a collider around the renderers and colliders of its object and its descendants. The fit is an
/// axis-aligned box in world space; the object's rotation and scale are not taken into account.
/// </summary>
public static class ColliderExtensions
{
    /// <summary>Fits around every mesh renderer and then every collider (this one included) on the object and below it.</summary>
    public static void AutosizeCollider(this Collider col)
    {
        var bounds = RendererBounds(col).Concat(ColliderBounds(col, includeSelf: true)).ToList();
        Fit(col, bounds);
    }

    /// <summary>Fits around the mesh renderers only.</summary>
    public static void AutosizeColliderOnlyMeshes(this Collider col) => Fit(col, RendererBounds(col).ToList());

    /// <summary>Fits around the other colliders on the object and below it; nothing happens when there are none.</summary>
    public static void AutosizeColliderOnlyColliders(this Collider col)
    {
        var bounds = ColliderBounds(col, includeSelf: false).ToList();
        if (bounds.Count > 0) Fit(col, bounds);
    }

    /// <summary>Fits around the given boxes; nothing happens when there are none.</summary>
    public static void AutosizeColliderToBounds(this Collider col, IReadOnlyList<Bounds>? listOfBounds)
    {
        if (listOfBounds == null || listOfBounds.Count == 0) return;
        Fit(col, listOfBounds);
    }

    private static IEnumerable<Bounds> RendererBounds(Collider col) =>
        col.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.WorldBounds);

    private static IEnumerable<Bounds> ColliderBounds(Collider col, bool includeSelf) =>
        col.SceneObject.GetComponentsInChildren<Collider>()
            .Where(c => includeSelf || c != col)
            .Select(WorldBounds);

    /// <summary>The world-space box around a collider's shape.</summary>
    private static Bounds WorldBounds(Collider c)
    {
        var t = c.Transform;
        var centre = c.WorldCenter;
        var scale = Vector3.Abs(t.LossyScale);
        switch (c)
        {
            case BoxCollider box:
                return new Bounds(box.Center, box.Size).Transformed(t.LocalToWorld);
            case SphereCollider sphere:
                return new Bounds(centre, new Vector3(2 * sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
            case CapsuleCollider capsule:
                return Capsule(t, centre, scale, capsule.Radius, capsule.Height);
            case CharacterController controller:
                return Capsule(t, centre, scale, controller.Radius, controller.Height);
            default:
                return new Bounds(centre, Vector3.Zero);
        }
    }

    private static Bounds Capsule(Transform t, Vector3 centre, Vector3 scale, float radius, float height)
    {
        var r = radius * MathF.Max(scale.X, scale.Z);
        var half = MathF.Max(height * scale.Y * 0.5f - r, 0);
        var axis = t.TransformDirection(Vector3.UnitY) * half;
        var extent = Vector3.Abs(axis) + new Vector3(r);
        return new Bounds(centre, extent * 2);
    }

    private static void Fit(Collider col, IReadOnlyList<Bounds> list)
    {
        var b = list.Count > 0 ? list[0] : new Bounds(Vector3.Zero, Vector3.Zero);
        for (var i = 1; i < list.Count; i++) b.Encapsulate(list[i]);
        var c = b.Center - col.Transform.Position;
        var e = b.Extents;
        switch (col)
        {
            case SphereCollider sphere:
                sphere.Center = c;
                sphere.Radius = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
                break;
            case BoxCollider box:
                box.Center = c;
                box.Size = b.Size;
                break;
            case CapsuleCollider capsule:
                capsule.Center = c;
                capsule.Height = b.Size.Y;
                capsule.Radius = MathF.Max(e.X, e.Z);
                break;
            case CharacterController controller:
                controller.Center = c;
                controller.Height = b.Size.Y;
                controller.Radius = MathF.Max(e.X, e.Z);
                break;
        }
    }
}
