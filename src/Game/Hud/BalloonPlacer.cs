using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Places a balloon next to the digger so that it covers neither the digger nor what the balloon is about (the
/// portal and the crystal it needs, the dirt too hard to dig): of a few spots around the digger (above, beside, above to a side, below) it
/// keeps the one it has while that stays clear, else takes the first clear one on the screen and out of the HUD, or
/// when none is clear the one that covers least.
/// Works on the balloon's <see cref="WorldAnchor"/>, moving it by its screen offset.
/// </summary>
public sealed class BalloonPlacer : Behaviour
{
    /// <summary>The digger.</summary>
    public Transform? player;

    /// <summary>Adds where the things the balloon is about stand (none, one or more) to the list it is given.</summary>
    public Action<List<Vector3>>? targets;

    /// <summary>Half the size of the digger and of a target, in world units, for their boxes on the screen.</summary>
    public Vector3 playerExtent = new(0.5f, 0.8f, 0.5f);
    public Vector3 targetExtent = new(0.6f, 0.8f, 0.6f);

    /// <summary>Gap kept between the balloon and what it must not cover, in pixels.</summary>
    public float gap = 10f;

    /// <summary>The spot taken: 0 above, 1 right, 2 left, 3 above right, 4 above left, 5 below.</summary>
    public int Spot { get; private set; }

    /// <summary>Where the balloon was put at the last placement, in pixels; and the boxes it keeps clear of.</summary>
    public Rect Placed { get; private set; }
    public Rect PlayerBox { get; private set; }
    public IReadOnlyList<Rect> TargetBoxes => targetBoxes;

    // room for the things a balloon is about from the start: the first balloon of a level placed in play grows neither
    private const int RoomForTargets = 32;
    private readonly List<Vector3> targetPoints = new(RoomForTargets);
    private readonly List<Rect> targetBoxes = new(RoomForTargets);

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var anchor = GetComponent<WorldAnchor>();
        var rt = GetComponent<RectTransform>();
        var camera = Camera.MainOf(Runtime);
        if (anchor == null || rt == null || camera == null || player == null || player.IsDestroyed) return;
        var screen = Runtime.Screen;
        var scale = Transform.Parent?.LossyScale.X ?? 1f;
        if (scale <= 0) scale = 1;
        var size = rt.SizeDelta * scale;
        var centre = player.Position + new Vector3(0, playerExtent.Y, 0);
        var playerBox = Box(camera, screen, centre, playerExtent);
        if (playerBox == null) return;
        PlayerBox = playerBox.Value;
        targetPoints.Clear();
        targetBoxes.Clear();
        targets?.Invoke(targetPoints);
        foreach (var t in targetPoints)
            if (Box(camera, screen, t + new Vector3(0, targetExtent.Y, 0), targetExtent) is { } box) targetBoxes.Add(box);
        var anchorPoint = camera.WorldToScreenPoint((anchor.Target?.Position ?? anchor.WorldPosition) + anchor.WorldOffset, screen);

        var p = PlayerBox;
        // the spots around the digger, on the stack: a balloon is placed every frame it shows
        ReadOnlySpan<Vector2> spots =
        [
            new Vector2(p.Center.X, p.YMax + gap + size.Y / 2),
            new Vector2(p.XMax + gap + size.X / 2, p.Center.Y),
            new Vector2(p.XMin - gap - size.X / 2, p.Center.Y),
            new Vector2(p.XMax + gap + size.X / 2, p.YMax + gap + size.Y / 2),
            new Vector2(p.XMin - gap - size.X / 2, p.YMax + gap + size.Y / 2),
            new Vector2(p.Center.X, p.YMin - gap - size.Y / 2),
        ];
        var chosen = Spot;
        if (Cost(spots[Spot], size, screen) > 0)
        {
            var best = float.MaxValue;
            for (var i = 0; i < spots.Length; i++)
            {
                var cost = Cost(spots[i], size, screen);
                if (cost >= best) continue;
                (best, chosen) = (cost, i);
                if (cost == 0) break;
            }
        }
        Spot = chosen;
        Placed = RectAt(spots[chosen], size);
        var offset = (spots[chosen] - new Vector2(anchorPoint.X, anchorPoint.Y)) / scale;
        if (Vector2.DistanceSquared(anchor.ScreenOffset, offset) > 0.25f) anchor.ScreenOffset = offset;
    }

    /// <summary>
    /// How bad a spot is: 0 when clear of everything; covering the digger or a target costs most, then leaving the
    /// screen, then lying under the HUD, each by the area concerned.
    /// </summary>
    private float Cost(Vector2 at, Vector2 size, ScreenInfo screen)
    {
        var r = RectAt(at, size);
        var cost = 0f;
        cost += 10 * Overlap(r, PlayerBox);
        foreach (var t in targetBoxes) cost += 10 * Overlap(r, t);
        cost += 4 * (r.Width * r.Height - Overlap(r, new Rect(0, 0, screen.Width, screen.Height)));
        // by index: a foreach over the read-only list would box its enumerator, every frame a balloon shows
        var areas = ScreenKeepOut.Of(Runtime).Areas;
        for (var i = 0; i < areas.Count; i++) cost += 2 * Overlap(r, areas[i]);
        return cost;
    }

    private static float Overlap(Rect a, Rect b)
    {
        var i = a.Intersect(b);
        return i.Width * i.Height;
    }

    private static Rect RectAt(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);

    /// <summary>The screen box of a world box, or null when it is behind the camera.</summary>
    private static Rect? Box(Camera camera, ScreenInfo screen, Vector3 centre, Vector3 extent)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -extent.X : extent.X, (i & 2) == 0 ? -extent.Y : extent.Y, (i & 4) == 0 ? -extent.Z : extent.Z);
            var s = camera.WorldToScreenPoint(corner, screen);
            if (s.Z <= 0) return null;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return Rect.FromMinMax(min, max);
    }
}
