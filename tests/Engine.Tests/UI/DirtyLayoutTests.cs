/*
 * Checks the dirty tracking of Canvas from both sides: a change that layout reads must cost one
 * pass, and one it does not read must cost none. Tests alter the Fixture or a random tree, step
 * the harness, then call AssertSameAsFullLayout, which forces a full layout and compares the
 * rectangles before and after it. Pass counts are therefore read before that call or taken afresh
 * after it. Other tests cover what works beside layout: world anchors, the order in which canvases
 * are hit, and the text layout a label keeps.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas is laid out only in a frame after something it reads changed, once, and what that pass leaves is what a
/// full layout from scratch gives.
/// </summary>
public class DirtyLayoutTests
{
    /// <summary>A canvas with a row group (a label, an image, a sized element), a column, a free panel and a fitted label.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly UiHarness Ui = new();
        public readonly RectTransform Row, Column, Free, FreeChild, Plain;
        public readonly HorizontalLayoutGroup RowGroup;
        public readonly Label RowLabel, FreeLabel, Fitted;
        public readonly Image RowImage;
        public readonly LayoutElement Sized;
        public readonly ContentSizeFitter Fitter;
        /// <summary>
        /// The two sprites differ in size, so swapping them changes the width the image asks for in
        /// its group.
        /// </summary>
        public readonly Sprite Small = new("Small", new Texture("Small", 20, 20)), Big = new("Big", new Texture("Big", 60, 40));

        /// <summary>
        /// Builds the tree and steps until the canvas has settled, so that a pass counted later
        /// belongs to the test's own change.
        /// </summary>
        public Fixture()
        {
            Row = UiObjects.Element(Ui.Root, "Row", new Vector2(0, 1), new Vector2(10, -10), new Vector2(700, 80));
            Row.Pivot = new Vector2(0, 1);
            RowGroup = Row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            // With this on, the group takes widths from its children, which is why label text,
            // sprite size and LayoutElement.PreferredWidth in the row all count as layout input.
            RowGroup.ControlChildWidth = true;
            RowGroup.Spacing = 8;
            RowLabel = UiObjects.Label(Row.Transform, "Label", "Coins", Vector2.Zero, Vector2.Zero, new Vector2(50, 40), 30);
            RowImage = UiObjects.Image(Row.Transform, "Image", Vector2.Zero, Vector2.Zero, new Vector2(30, 30), Small);
            Plain = UiObjects.Element(Row.Transform, "Plain", Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
            Sized = Plain.SceneObject.AddComponent<LayoutElement>();
            // Differs from the element's own width of 40, so the group's result depends on the
            // LayoutElement.
            Sized.PreferredWidth = 90;

            Column = UiObjects.Element(Ui.Root, "Column", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(200, 300));
            Column.Pivot = new Vector2(1, 0.5f);
            var v = Column.SceneObject.AddComponent<VerticalLayoutGroup>();
            v.ControlChildWidth = v.ChildForceExpandWidth = true;
            for (var i = 0; i < 3; i++) UiObjects.Element(Column.Transform, "Line " + i, Vector2.Zero, Vector2.Zero, new Vector2(50, 40));

            Free = UiObjects.Element(Ui.Root, "Free", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
            FreeChild = UiObjects.Stretched(Free.Transform, "Inner");
            FreeChild.Stretch(10, 10, 10, 10);
            // Stands under no group and has no fitter, so layout has no use for its text; the test
            // of unread changes depends on that.
            FreeLabel = UiObjects.Label(FreeChild.Transform, "Caption", "Hello", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 50), 30);

            Fitted = UiObjects.Label(Ui.Root, "Fitted", "Fit me", new Vector2(0, 0), new Vector2(20, 20), new Vector2(10, 10), 30);
            Fitted.RectTransform.Pivot = Vector2.Zero;
            Fitter = Fitted.SceneObject.AddComponent<ContentSizeFitter>();
            Fitter.HorizontalFit = FitMode.PreferredSize;
            Ui.Step(3);
        }

        /// <summary>
        /// Already above zero after the constructor, so tests compare it with an earlier reading
        /// and not with a fixed number.
        /// </summary>
        public int Passes => Ui.Canvas.LayoutPasses;

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>Every rectangle under the canvas (shown ones), by path: its screen rectangle.</summary>
    private static Dictionary<string, Rect> Rects(Canvas canvas)
    {
        // The path includes the sibling index, so siblings of equal name get separate entries and
        // a changed order shows up as changed keys.
        var all = new Dictionary<string, Rect>();
        Walk(canvas.Transform, "");
        return all;

        void Walk(Transform t, string path)
        {
            // Returning here drops the whole subtree, so the rectangles of hidden objects are
            // never compared.
            if (!t.SceneObject.ActiveInHierarchy) return;
            var at = path + "/" + t.SceneObject.Name + "#" + t.GetSiblingIndex();
            if (t.SceneObject.GetComponent<RectTransform>() is { } rt) all[at] = rt.ScreenRect;
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), at);
        }
    }

    /// <summary>The rectangles now, then after a full layout of everything: they must be the same.</summary>
    private static void AssertSameAsFullLayout(Canvas canvas, string what)
    {
        // Has to be read before UpdateLayout; read after it, the full layout would be compared
        // with itself.
        var now = Rects(canvas);
        canvas.UpdateLayout();
        var full = Rects(canvas);
        Assert.Equal(full.Keys.Order(), now.Keys.Order());
        foreach (var (key, r) in full)
        {
            var n = now[key];
            // Each component may differ by less than a thousandth, which lets float rounding pass
            // but no visible shift.
            var close = MathF.Abs(n.X - r.X) < 1e-3f && MathF.Abs(n.Y - r.Y) < 1e-3f && MathF.Abs(n.Width - r.Width) < 1e-3f && MathF.Abs(n.Height - r.Height) < 1e-3f;
            Assert.True(close, $"{what}: {key} is at {n}, a full layout puts it at {r}");
        }
    }

    [Fact]
    public void Idle_frames_lay_nothing_out_and_a_change_lays_out_once()
    {
        using var f = new Fixture();
        var passes = f.Passes;
        // Pointer movement is input, not layout, so even the frame that handles it must count as
        // idle.
        f.Ui.Input.MoveMouse(new Vector2(640, 360));
        f.Ui.Step(30);
        Assert.Equal(passes, f.Passes);
        Assert.False(f.Ui.Canvas.IsLayoutDirty);

        // Three changes on different elements before one step have to be gathered into a single
        // pass; the four further frames must add none.
        f.Sized.PreferredWidth = 120;
        f.RowLabel.Text = "Many coins";
        f.Free.SizeDelta = new Vector2(320, 200);
        f.Ui.Step(5);

        Assert.Equal(passes + 1, f.Passes);
    }

    [Fact]
    public void A_change_made_after_the_frames_layout_is_laid_out_by_the_next_ask_in_the_same_frame()
    {
        using var f = new Fixture();
        var passes = f.Passes;
        // as the host does after the end of a frame that loaded a scene, before its last picture
        f.Sized.PreferredWidth = 40;
        // Called directly, with no step in between, so the canvas must notice by itself that it is
        // dirty.
        Canvas.LayoutAll(f.Ui.Runtime);

        Assert.Equal(passes + 1, f.Passes);
        AssertSameAsFullLayout(f.Ui.Canvas, "after the frame");
    }

    /// <summary>
    /// Each name selects one case in Apply, which throws on a name it does not know. A new entry
    /// needs a case there.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "anchor min", "anchor max", "pivot", "size", "position in a group", "stretch", "place", "width with anchors",
        "child added", "child destroyed", "child reparented", "sibling order", "child hidden", "child shown",
        "label text in a group", "label size in a group", "label bold in a group", "fitted label text",
        "sprite in a group", "image hidden in a group", "layout element width", "layout element ignored",
        "group spacing", "group padding side", "group padding", "group alignment", "group control", "fitter mode",
        "screen size", "ui scale", "canvas reference", "canvas match", "canvas scale mode",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_that_layout_reads_is_laid_out_in_its_frame_as_a_full_layout_would(string change)
    {
        using var f = new Fixture();
        // Showing a child needs a hidden one first. The hiding is laid out before the count is
        // taken, so it does not add to the one pass expected below.
        if (change == "child shown")
        {
            f.Column.Transform.GetChild(0).SceneObject.SetActive(false);
            f.Ui.Step();
        }
        var passes = f.Passes;
        Apply(f, change);
        f.Ui.Step();
        // a destroyed object leaves at the end of the frame, and the frame after lays out what is left
        if (change == "child destroyed") f.Ui.Step();

        // The count must be exact: no pass means the change went unnoticed, two mean it was laid
        // out twice. For the destroyed child this holds across both steps.
        Assert.Equal(passes + 1, f.Passes);
        AssertSameAsFullLayout(f.Ui.Canvas, change);
        // and it is laid out once: the frames after it are idle again
        passes = f.Passes;
        f.Ui.Step(3);
        Assert.Equal(passes, f.Passes);
    }

    /// <summary>
    /// Makes the one change named, and each must alter something layout reads: assigning a value
    /// that is already set would cost no pass and fail the caller.
    /// </summary>
    private static void Apply(Fixture f, string change)
    {
        // The column's first line. It is fetched through its parent, so it is found even when
        // "child shown" has hidden it.
        var first = f.Column.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        var screen = f.Ui.Runtime.Screen;
        switch (change)
        {
            case "anchor min": f.Free.AnchorMin = new Vector2(0.2f, 0.3f); break;
            case "anchor max": f.Free.AnchorMax = new Vector2(0.8f, 0.9f); break;
            case "pivot": f.Free.Pivot = new Vector2(0, 1); break;
            case "size": f.Free.SizeDelta = new Vector2(500, 260); break;
            // A group places its own children, so this move has to trigger a pass that puts the
            // child back. Moving a free element costs no pass, as the test of unread changes
            // shows.
            case "position in a group": first.AnchoredPosition = new Vector2(77, -33); break;
            case "stretch": f.FreeChild.Stretch(30, 0, 0, 5); break;
            case "place": f.Free.Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(100, 100)); break;
            case "width with anchors": f.Column.SetSizeWithCurrentAnchors(0, 260); break;
            case "child added": UiObjects.Element(f.Row.Transform, "New", Vector2.Zero, Vector2.Zero, new Vector2(70, 20)); break;
            case "child destroyed": f.RowImage.SceneObject.Destroy(); break;
            // Takes a child from the row to the column, so two groups are affected, yet one pass
            // must settle both.
            case "child reparented": f.Plain.Transform.SetParent(f.Column.Transform, false); break;
            case "sibling order": f.Plain.Transform.SetAsFirstSibling(); break;
            case "child hidden": first.SceneObject.SetActive(false); break;
            case "child shown": first.SceneObject.SetActive(true); break;
            case "label text in a group": f.RowLabel.Text = "A much longer text"; break;
            case "label size in a group": f.RowLabel.FontSize = 44; break;
            // Toggled instead of set, so it is a real change whatever the label started with.
            case "label bold in a group": f.RowLabel.Bold = !f.RowLabel.Bold; break;
            case "fitted label text": f.Fitted.Text = "Fit this longer line"; break;
            case "sprite in a group": f.RowImage.Sprite = f.Big; break;
            case "image hidden in a group": f.RowImage.Enabled = false; break;
            case "layout element width": f.Sized.PreferredWidth = 150; break;
            case "layout element ignored": f.Sized.IgnoreLayout = true; break;
            case "group spacing": f.RowGroup.Spacing = 30; break;
            // Alters a value inside the existing Padding object without assigning the group's
            // property, so the change must be noticed there too; the next case replaces the whole
            // object.
            case "group padding side": f.RowGroup.Padding.Left = 25; break;
            case "group padding": f.RowGroup.Padding = new Padding(4, 4, 12, 0); break;
            case "group alignment": f.RowGroup.ChildAlignment = TextAnchor.MiddleCenter; break;
            case "group control": f.RowGroup.ControlChildHeight = true; break;
            case "fitter mode": f.Fitter.VerticalFit = FitMode.Unconstrained; break;
            // Two assignments, but both come before the step and must share one pass.
            case "screen size": screen.Width = 1600; screen.Height = 900; break;
            case "ui scale": screen.UiScale = 1.25f; break;
            case "canvas reference": f.Ui.Canvas.ReferenceResolution = new Vector2(1920, 1080); break;
            case "canvas match": f.Ui.Canvas.MatchWidthOrHeight = 1; break;
            case "canvas scale mode": f.Ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize; break;
            default: throw new ArgumentException(change);
        }
    }

    [Fact]
    public void Changes_nothing_reads_lay_nothing_out_and_leave_the_rectangles_right()
    {
        using var f = new Fixture();
        var passes = f.Passes;
        // a label's text where no group or fitter reads it, a free element moved, colours, fills, the same values again
        f.FreeLabel.Text = "Changed";
        f.Free.AnchoredPosition = new Vector2(-120, 40);
        f.RowImage.Color = new Vector4(1, 0, 0, 1);
        f.RowImage.FillAmount = 0.5f;
        // These three lines assign the value already there, which must not mark the canvas dirty.
        f.Row.SizeDelta = f.Row.SizeDelta;
        f.RowGroup.Spacing = f.RowGroup.Spacing;
        f.RowLabel.Text = f.RowLabel.Text;
        f.Ui.Step(3);

        Assert.Equal(passes, f.Passes);
        AssertSameAsFullLayout(f.Ui.Canvas, "unread changes");
        // The centre of the 1280 by 720 screen plus the offset (-120, 40) is (520, 400), so the
        // move shows in ScreenRect although no pass ran.
        Assert.Equal(new Vector2(640 - 120, 360 + 40), f.Free.ScreenRect.Center);
    }

    [Fact]
    public void A_world_anchored_element_follows_the_camera_while_its_canvas_lays_nothing_out()
    {
        using var ui = new UiHarness();
        var cam = ui.Scene.Object("Camera");
        cam.AddComponent<Camera>();
        var label = UiObjects.Label(ui.Root, "Price", "100", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 40));
        label.SceneObject.AddComponent<WorldAnchor>().WorldPosition = new Vector3(0, 0, 10);
        ui.Step(2);
        var passes = ui.Canvas.LayoutPasses;
        var before = label.RectTransform.ScreenRect.Center;

        // The camera moves right, so the fixed point slides left on screen; the label's centre
        // must drop by more than one pixel while the pass count stays put.
        cam.Transform.Position = new Vector3(1, 0, 0);
        ui.Step();

        Assert.Equal(passes, ui.Canvas.LayoutPasses);
        Assert.True(label.RectTransform.ScreenRect.Center.X < before.X - 1, "the label stays over its point as the camera moves right");
    }

    [Fact]
    public void Canvases_are_hit_in_their_current_order_after_a_sort_order_change()
    {
        using var ui = new UiHarness();
        var other = UiObjects.Canvas(ui.Scene.Scene, "Other", 5);
        var low = ui.Box("Low", new Vector2(640, 360), new Vector2(200, 200));
        var high = UiObjects.Image(other.Transform, "High", Vector2.Zero, new Vector2(640, 360), new Vector2(200, 200));
        // With its pivot centred the image covers (640, 360) just as Low does, so only the canvas
        // order decides which one is hit.
        high.RectTransform.Pivot = new Vector2(0.5f);
        ui.Step();
        Assert.Same(high.SceneObject, ui.Events.Raycast(new Vector2(640, 360)));

        // No step follows these changes, so Raycast must use the order as it is now: 10 beats 5,
        // then 20 beats 10, then the disabled canvas is passed over.
        ui.Canvas.SortOrder = 10;
        Assert.Same(low.SceneObject, ui.Events.Raycast(new Vector2(640, 360)));
        other.SortOrder = 20;
        Assert.Same(high.SceneObject, ui.Events.Raycast(new Vector2(640, 360)));
        other.Enabled = false;
        Assert.Same(low.SceneObject, ui.Events.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void A_label_keeps_its_text_layout_and_preferred_size_until_its_text_style_or_rectangle_changes()
    {
        using var ui = new UiHarness();
        var label = UiObjects.Label(ui.Root, "Label", "Some words here", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 60), 30);
        ui.Step();
        // the layout is built again in place: its version tells a rebuild from a kept layout
        var layout = Stamp();
        var width = label.PreferredWidth;
        ui.Step(3);
        Assert.Equal(layout, Stamp());

        // No frame runs between the change and the next reading, so Layout and PreferredWidth must
        // bring themselves up to date when they are read.
        label.Text = "Other words";
        Assert.NotEqual(layout, Stamp());
        Assert.NotEqual(width, label.PreferredWidth);
        layout = Stamp();
        label.RectTransform.SizeDelta = new Vector2(200, 60);
        Assert.NotEqual(layout, Stamp());
        layout = Stamp();
        // Read again because the text has changed since the first reading; the larger font is
        // compared with the width of the current text.
        width = label.PreferredWidth;
        label.FontSize = 40;
        Assert.NotEqual(layout, Stamp());
        Assert.True(label.PreferredWidth > width);

        (TextLayout, int) Stamp() => (label.Layout, label.Layout.Version);
    }

    [Fact]
    public void Random_trees_and_changes_always_match_a_full_layout()
    {
        // 30 seeds of 40 changes each. The seed fixes the whole run, so the seed and change number
        // in a failure message are enough to replay it. Adding or removing a random draw in the
        // helpers alters what every seed produces.
        for (var seed = 1; seed <= 30; seed++)
        {
            using var ui = new UiHarness();
            var rng = new Random(seed);
            // The canvas stays at index 0. Change picks its node from index 1 on, so the canvas
            // can become a parent but is never itself altered or destroyed.
            var nodes = new List<RectTransform> { ui.Canvas.RectTransform };
            // The parent is drawn from the nodes made so far, so groups, labels and fitters end up
            // nested in one another.
            for (var i = 0; i < 30; i++) nodes.Add(AddNode(rng, nodes[rng.Next(nodes.Count)].Transform, i));
            ui.Step(2);
            for (var op = 0; op < 40; op++)
            {
                var what = Change(rng, ui, nodes, op);
                ui.Step();
                // a destroyed object leaves at the end of the frame; a change under nested groups (or a fitter in a
                // group) can need a second pass, in the next frame
                for (var extra = 0; extra < 3 && ui.Canvas.IsLayoutDirty; extra++) ui.Step();
                // (a size fitter that a group also sizes is laid out every frame: the two undo each other, as they would anywhere)
                Assert.False(ui.Canvas.IsLayoutDirty && !FitterInGroup(ui.Canvas), $"seed {seed}, change {op} ({what}) is still being laid out");
                // Runs even for a tree that FitterInGroup excuses from becoming clean. Its forced
                // layout also means that the next change starts from a canvas just laid out in
                // full.
                AssertSameAsFullLayout(ui.Canvas, $"seed {seed}, change {op} ({what})");
            }
        }
    }

    /// <summary>
    /// Looks at the direct parent only, and counts a group only while it is active and enabled,
    /// since a switched-off group does not size its children.
    /// </summary>
    private static bool FitterInGroup(Canvas canvas) =>
        canvas.SceneObject.GetComponentsInChildren<ContentSizeFitter>().Any(f => f.Transform.Parent?.SceneObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true });

    /// <summary>
    /// Draws x and y separately, both between lo and hi.
    /// </summary>
    private static Vector2 R(Random rng, float lo, float hi) => new(lo + (float)rng.NextDouble() * (hi - lo), lo + (float)rng.NextDouble() * (hi - lo));

    private static RectTransform AddNode(Random rng, Transform parent, int i)
    {
        var rt = UiObjects.Element(parent, "N" + i, R(rng, 0, 1), R(rng, -50, 50), R(rng, 10, 200));
        // One node in three gets stretching anchors. Max works per component and keeps AnchorMax
        // from falling below AnchorMin: a minimum of (0.6, 0.2) and a draw of (0.3, 0.9) give
        // (0.6, 0.9).
        if (rng.Next(3) == 0) rt.AnchorMax = Vector2.Max(rt.AnchorMin, R(rng, 0, 1));
        rt.Pivot = R(rng, 0, 1);
        switch (rng.Next(8))
        {
            case 0:
                var h = rt.SceneObject.AddComponent<HorizontalLayoutGroup>();
                h.ControlChildWidth = rng.Next(2) == 0;
                h.ChildForceExpandWidth = rng.Next(2) == 0;
                h.Spacing = rng.Next(10);
                break;
            case 1:
                var v = rt.SceneObject.AddComponent<VerticalLayoutGroup>();
                v.ControlChildHeight = rng.Next(2) == 0;
                v.ControlChildWidth = rng.Next(2) == 0;
                v.ChildForceExpandHeight = rng.Next(2) == 0;
                break;
            case 2:
            case 3:
                rt.SceneObject.AddComponent<Label>().Text = "Text " + i;
                break;
            case 4:
                rt.SceneObject.AddComponent<Image>().Sprite = new Sprite("S", new Texture("S", 8 + rng.Next(40), 8 + rng.Next(40)));
                break;
            case 5:
                rt.SceneObject.AddComponent<LayoutElement>().PreferredWidth = rng.Next(20, 120);
                break;
            // Matches in one of three draws of 6, so about one node in 24 gets a fitter. The other
            // draws of 6, and every 7, leave a bare element.
            case 6 when rng.Next(3) == 0:
                rt.SceneObject.AddComponent<Label>().Text = "Fitted " + i;
                rt.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
                break;
        }
        return rt;
    }

    /// <summary>
    /// Makes at most one kind of change and returns its name for the failure message. Some draws
    /// alter nothing, such as "text" on a node with no label; the rectangles must then be right all
    /// the same.
    /// </summary>
    private static string Change(Random rng, UiHarness ui, List<RectTransform> nodes, int op)
    {
        // Clears out nodes destroyed by earlier changes before one is picked, as the list still
        // holds references to them.
        nodes.RemoveAll(n => n.IsDestroyed || n.SceneObject.IsPendingDestroy);
        // With only the canvas left there is no index 1 to pick, so a node is added and the draw
        // below is skipped.
        if (nodes.Count < 2)
        {
            // Numbers from 100 up keep these names apart from the first thirty, N0 to N29.
            nodes.Add(AddNode(rng, nodes[0].Transform, 100 + op));
            return "add";
        }
        var n = nodes[1 + rng.Next(nodes.Count - 1)];
        switch (rng.Next(14))
        {
            case 0: n.AnchorMin = R(rng, 0, 1); return "anchor min";
            case 1: n.Pivot = R(rng, 0, 1); return "pivot";
            case 2: n.SizeDelta = R(rng, 5, 250); return "size";
            case 3: n.AnchoredPosition = R(rng, -80, 80); return "position";
            case 4: n.SceneObject.SetActive(!n.SceneObject.ActiveSelf); return "active";
            case 5:
                var to = nodes[rng.Next(nodes.Count)];
                // A target below the node itself is refused, because the tree would turn into a
                // loop.
                if (to.Transform.IsChildOf(n.Transform)) return "no reparent";
                n.Transform.SetParent(to.Transform, rng.Next(2) == 0);
                return "reparent";
            case 6: n.Transform.SetAsFirstSibling(); return "sibling";
            case 7:
                if (n.SceneObject.GetComponent<Label>() is { } label) label.Text = new string('x', rng.Next(1, 30));
                return "text";
            case 8:
                if (n.SceneObject.GetComponent<LayoutElement>() is { } le) le.PreferredWidth = rng.Next(10, 200);
                return "preferred";
            case 9:
                if (n.SceneObject.GetComponent<LayoutGroup>() is { } g) g.Spacing = rng.Next(20);
                return "spacing";
            case 10: nodes.Add(AddNode(rng, n.Transform, 100 + op)); return "add";
            case 11: n.SceneObject.Destroy(); return "destroy";
            case 12:
                // Gives a width of 800 to 1999 and a height of 500 to 1199, drawn separately, so
                // the aspect ratio changes as well.
                ui.Runtime.Screen.Width = 800 + rng.Next(1200);
                ui.Runtime.Screen.Height = 500 + rng.Next(700);
                return "screen";
            default:
                // moved through the transform (a pool, a drag): read back as its anchored position; a group's child
                // is put back by the group at its next pass, so only free elements are moved so
                if (n.Transform.Parent?.SceneObject.GetComponent<LayoutGroup>() != null) return "no move";
                // Shifts x and y by up to 20 either way and leaves z alone, going round the
                // RectTransform's own properties.
                n.Transform.LocalPosition += new Vector3(R(rng, -20, 20), 0);
                return "moved transform";
        }
    }
}
