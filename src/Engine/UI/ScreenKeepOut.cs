namespace Engine.UI;

/// <summary>
/// Areas of the screen (pixels, origin bottom-left) that world-anchored elements keep clear of: the HUD and the
/// hint banners publish their rectangles here each frame, and a <see cref="WorldAnchor"/> with
/// <see cref="WorldAnchor.KeepClear"/> set moves its element out of them.
/// </summary>
public sealed class ScreenKeepOut
{
    private readonly List<Rect> areas = [];

    public static ScreenKeepOut Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new ScreenKeepOut());

    public IReadOnlyList<Rect> Areas => areas;

    public void Clear() => areas.Clear();

    public void Add(Rect area)
    {
        if (area.Width > 0 && area.Height > 0) areas.Add(area);
    }

    /// <summary>
    /// How far to move <paramref name="rect"/> up or down (pixels) so it meets none of the areas, staying on a
    /// screen <paramref name="screenHeight"/> high where it can: down out of an area (the HUD sits at the top), or up
    /// when down would leave the screen.
    /// </summary>
    public float VerticalShift(Rect rect, float screenHeight)
    {
        var shift = 0f;
        for (var pass = 0; pass < 4; pass++)
        {
            var moved = false;
            var r = rect with { Y = rect.Y + shift };
            foreach (var a in areas)
            {
                if (r.XMax <= a.XMin || r.XMin >= a.XMax || r.YMax <= a.YMin || r.YMin >= a.YMax) continue;
                var up = a.YMax - r.YMin;
                var down = a.YMin - r.YMax;
                var upFits = r.YMax + up <= screenHeight;
                var downFits = r.YMin + down >= 0;
                var goUp = upFits && !downFits;
                shift += goUp ? up : down;
                moved = true;
                break;
            }
            if (!moved) break;
        }
        return shift;
    }
}
