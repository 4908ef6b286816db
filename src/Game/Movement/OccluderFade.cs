using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>
/// Scenery that fades while it stands between the camera and the digger (the stall's awning, a padlock over a
/// tile): its meshes are drawn see-through for as long as the line from the camera to the digger passes through them.
/// </summary>
public sealed class OccluderFade : Behaviour
{
    public Transform? player;

    /// <summary>How opaque the faded meshes are.</summary>
    public float fadedAlpha = 0.28f;

    /// <summary>The meshes' bounds grow by this much (world units) for the test, so the digger's edges count too.</summary>
    public float grow = 0.25f;

    private readonly List<(MeshRenderer Renderer, Material Solid, Material Faded)> parts = [];

    /// <summary>True while the meshes are see-through.</summary>
    public bool IsFaded { get; private set; }

    protected override void Start()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Material is not { } solid) continue;
            var faded = solid.Clone();
            faded.Name = solid.Name + " (faded)";
            faded.Transparent = true;
            faded.Color = solid.Color with { W = solid.Color.W * fadedAlpha };
            parts.Add((r, solid, faded));
        }
    }

    protected override void LateUpdate()
    {
        var camera = Camera.MainOf(Runtime);
        if (camera == null || player == null || player.IsDestroyed) return;
        var from = camera.Transform.Position;
        var at = player.Position;
        var low = at + new Vector3(0, 0.4f, 0);
        var high = at + new Vector3(0, 1.1f, 0);
        var hidden = false;
        foreach (var (r, _, _) in parts)
        {
            if (r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) continue;
            var b = r.WorldBounds;
            var box = Bounds.FromMinMax(b.Min - new Vector3(grow), b.Max + new Vector3(grow));
            if (Crosses(from, low, box) || Crosses(from, high, box))
            {
                hidden = true;
                break;
            }
        }
        if (hidden == IsFaded) return;
        IsFaded = hidden;
        foreach (var (r, solid, faded) in parts)
            if (!r.IsDestroyed) r.Material = hidden ? faded : solid;
    }

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> passes through <paramref name="box"/> (slab test).</summary>
    public static bool Crosses(Vector3 a, Vector3 b, Bounds box)
    {
        var d = b - a;
        float t0 = 0, t1 = 1;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            var dir = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            var max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(dir) < 1e-6f)
            {
                if (origin < min || origin > max) return false;
                continue;
            }
            var ta = (min - origin) / dir;
            var tb = (max - origin) / dir;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Fades, in a built level, the stall's roof and sign and the padlocks over locked tiles.</summary>
    public static void Build(Content.Levels.LevelBuildContext context)
    {
        if (context.Player == null) return;
        // the level's census has them: no walk of its thousands of objects
        foreach (var buyer in context.Census.Of<GemsBuyerManager>())
            Add(buyer.SceneObject, context.Player.Transform);
        foreach (var tile in context.Tiles)
            if (tile.Locked.Transform.Find("Padlock") is { } padlock)
                Add(padlock.SceneObject, context.Player.Transform);
    }

    private static void Add(SceneObject so, Transform player)
    {
        var wasActive = so.ActiveSelf;
        so.SetActive(false);
        so.AddComponent<OccluderFade>().player = player;
        so.SetActive(wasActive);
    }
}
