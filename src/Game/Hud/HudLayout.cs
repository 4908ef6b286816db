using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>Where a HUD element wants to sit: flowing in from the top left, in from the top right, or centred under those.</summary>
public enum HudSlot
{
    Left = 0,
    Right = 1,
    Center = 2,
}

/// <summary>
/// Places the level's HUD elements (the counters, the level's name, the pause button, the progress bar) at the top of
/// the screen so that none touches another at any window shape: each is anchored to its corner and set beside the
/// ones before it with a minimum spacing, moving to a row further down when the row is full, and centred elements drop
/// below whatever they would meet. Elements may live on different canvases, as long as those scale alike and the
/// element's parent fills its canvas. Each frame the rectangles taken are published as keep-out areas, so world labels
/// move out from under the HUD; other elements (lesson banners) can add theirs with <see cref="KeepOut"/>.
/// </summary>
public sealed class HudLayout : Behaviour
{
    /// <summary>Distance of the HUD from the window's edges, in canvas units.</summary>
    public float margin = 18f;

    /// <summary>The least gap between two HUD elements, in canvas units; more than a counter's pop grows by.</summary>
    public float spacing = 18f;

    /// <summary>The gap world labels keep from the HUD's elements, in canvas units.</summary>
    public const float KeepOutGap = 10f;

    /// <summary>Orders of the game's HUD elements: lower ones are placed first, nearer their corner.</summary>
    public const int PauseOrder = 0, CornerButtonOrder = 5, ShovelOrder = 10, CoinsOrder = 20, GemsOrder = 30, KeysOrder = 40, CrystalsOrder = 50, LevelNameOrder = 100, ProgressBarOrder = 110;

    public const string CanvasName = "HUD";

    private readonly List<(RectTransform Element, HudSlot Slot, int Order, Vector2 Scale)> elements = [];
    private readonly List<RectTransform> keepOut = [];
    private readonly List<(RectTransform Element, Rect Area)> placed = [];

    /// <summary>The canvas whose size the layout uses (the HUD canvas it sits on).</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>The bottom of the lowest HUD element, in canvas units below the top of the canvas.</summary>
    public float Bottom { get; private set; }

    /// <summary>The rectangles given to the elements at the last layout (canvas units, origin top-left, y down).</summary>
    public IReadOnlyList<(RectTransform Element, Rect Area)> Placed => placed;

    public static HudLayout? Of(Scene scene) => scene.RootObjects.FirstOrDefault(o => o.GetComponent<HudLayout>() != null)?.GetComponent<HudLayout>();

    /// <summary>The scene's HUD canvas with its layout, made on first use.</summary>
    public static HudLayout For(Scene scene)
    {
        var existing = scene.RootObjects.FirstOrDefault(o => o.Name == CanvasName && o.GetComponent<HudLayout>() != null);
        if (existing != null) return existing.GetComponent<HudLayout>()!;
        var canvas = UiObjects.Canvas(scene, CanvasName, UiLayers.Hud);
        return canvas.SceneObject.AddComponent<HudLayout>();
    }

    /// <summary>
    /// Lays <paramref name="element"/> out in <paramref name="slot"/>; lower <paramref name="order"/>s are placed
    /// first. The element's scale now is its size in the layout (a pop that swells it later moves nothing).
    /// </summary>
    public void Add(RectTransform element, HudSlot slot, int order)
    {
        elements.RemoveAll(e => e.Element == element);
        var s = element.Transform.LocalScale;
        var at = elements.FindIndex(e => e.Order > order);
        var entry = (element, slot, order, new Vector2(s.X, s.Y));
        if (at < 0) elements.Add(entry);
        else elements.Insert(at, entry);
        if (Scene != null) Layout();
    }

    /// <summary>True when <paramref name="element"/> is laid out here.</summary>
    public bool Holds(RectTransform element) => elements.Exists(e => e.Element == element);

    /// <summary>Keeps world labels from under <paramref name="element"/> while it is shown (a lesson banner).</summary>
    public void KeepOut(RectTransform element)
    {
        if (!keepOut.Contains(element)) keepOut.Add(element);
    }

    protected override void Start()
    {
        // the chapter's bar is often made by the game scene, before the level, and kept across loads; a level's own
        // bar was added when it was built, so the level's objects need no walk
        var bar = Runtime.Scenes.FindObjectOfType<ProgressBar.BarController>(Runtime.Scenes.Persistent);
        var rt = bar?.GetComponent<RectTransform>();
        if (rt != null && !Holds(rt)) Add(rt, HudSlot.Center, ProgressBarOrder);
        Layout();
    }

    protected override void LateUpdate() => Layout();

    /// <summary>Places every shown element for the canvas's current size and publishes the areas they take.</summary>
    public void Layout()
    {
        var canvas = Canvas;
        if (canvas == null || Scene == null) return;
        // only the canvas's size is needed: the elements' own sizes are theirs, and the canvas is laid out (when
        // something changed) after every LateUpdate
        canvas.FitToScreen();
        var size = canvas.Size;
        placed.Clear();
        elements.RemoveAll(e => e.Element.IsDestroyed);
        keepOut.RemoveAll(e => e.IsDestroyed);
        Bottom = 0;
        foreach (var (element, slot, _, scale) in elements)
        {
            if (!element.SceneObject.ActiveInHierarchy) continue;
            var box = element.SizeDelta * scale;
            var at = slot switch
            {
                HudSlot.Left => FromLeft(box, size),
                HudSlot.Right => FromRight(box, size),
                _ => Centred(box, size),
            };
            var area = new Rect(at.X, at.Y, box.X, box.Y);
            placed.Add((element, area));
            Bottom = MathF.Max(Bottom, area.YMax);
            element.AnchorMin = element.AnchorMax = new Vector2(0, 1);
            element.Pivot = new Vector2(0.5f);
            var position = new Vector2(area.Center.X, -area.Center.Y);
            if (element.AnchoredPosition != position) element.AnchoredPosition = position;
        }
        Publish(canvas);
    }

    private Vector2 FromLeft(Vector2 box, Vector2 canvas)
    {
        var at = new Vector2(margin, margin);
        for (var guard = 0; guard < 64; guard++)
        {
            var hit = Blocker(new Rect(at.X, at.Y, box.X, box.Y));
            if (hit == null) break;
            at.X = hit.Value.XMax + spacing;
            if (at.X + box.X > canvas.X - margin) at = new Vector2(margin, NextRow(at.Y));
        }
        return at;
    }

    private Vector2 FromRight(Vector2 box, Vector2 canvas)
    {
        var at = new Vector2(canvas.X - margin - box.X, margin);
        for (var guard = 0; guard < 64; guard++)
        {
            var hit = Blocker(new Rect(at.X, at.Y, box.X, box.Y));
            if (hit == null) break;
            at.X = hit.Value.XMin - spacing - box.X;
            if (at.X < margin) at = new Vector2(canvas.X - margin - box.X, NextRow(at.Y));
        }
        return at;
    }

    private Vector2 Centred(Vector2 box, Vector2 canvas)
    {
        var at = new Vector2((canvas.X - box.X) / 2, margin);
        for (var guard = 0; guard < 64; guard++)
        {
            var hit = Blocker(new Rect(at.X, at.Y, box.X, box.Y));
            if (hit == null) break;
            at.Y = hit.Value.YMax + spacing;
        }
        return at;
    }

    /// <summary>The top of the row below the one starting at <paramref name="top"/>: under everything that reaches into it.</summary>
    private float NextRow(float top)
    {
        var next = top + 1;
        foreach (var (_, a) in placed)
            if (a.YMax > top && a.YMin <= top + 1) next = MathF.Max(next, a.YMax + spacing);
        return next;
    }

    /// <summary>The first placed rectangle that <paramref name="r"/>, grown by the spacing, would meet.</summary>
    private Rect? Blocker(Rect r)
    {
        foreach (var (_, a) in placed)
            if (r.XMin < a.XMax + spacing && r.XMax > a.XMin - spacing && r.YMin < a.YMax + spacing && r.YMax > a.YMin - spacing)
                return a;
        return null;
    }

    private void Publish(Canvas canvas)
    {
        var areas = ScreenKeepOut.Of(Runtime);
        areas.Clear();
        var scale = canvas.ScaleFactor;
        var height = Runtime.Screen.Height;
        // a world label moved out of an area stops a little short of it rather than touching its edge
        var gap = KeepOutGap * scale;
        foreach (var (_, a) in placed)
            areas.Add(new Rect(a.X * scale - gap, height - a.YMax * scale - gap, a.Width * scale + 2 * gap, a.Height * scale + 2 * gap));
        foreach (var element in keepOut)
            if (element.SceneObject.ActiveInHierarchy && !element.Culled)
            {
                var r = element.ScreenRect;
                areas.Add(new Rect(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap));
            }
    }

    protected override void OnDestroy()
    {
        if (Runtime != null) ScreenKeepOut.Of(Runtime).Clear();
    }
}
