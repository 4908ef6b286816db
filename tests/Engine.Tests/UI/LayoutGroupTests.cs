/*
 * Checks where horizontal and vertical layout groups put their children and how large they make
 * them. Each test builds a container with a group and several children, steps the harness so that
 * the layout runs, then reads the children's screen rectangles. Y points up and a rectangle's Y is
 * its bottom edge, so positions measured from the top are subtracted from the screen height of
 * 720.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void A_row_places_children_left_to_right_with_padding_and_spacing()
    {
        using var ui = new UiHarness();
        var row = UiObjects.Element(ui.Root, "Row", new Vector2(0, 1), Vector2.Zero, new Vector2(600, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        // The arguments are left, right, top and bottom, as the expected positions show: 5 shifts
        // the row sideways and 8 pushes it down.
        group.Padding = new Padding(5, 0, 8, 0);
        var widths = new[] { 100f, 50f, 80f };
        var children = widths.Select((w, i) => UiObjects.Element(row.Transform, $"Icon {i}", new Vector2(0.5f), Vector2.Zero, new Vector2(w, 40))).ToList();
        // Each child starts where the last one ended plus the spacing: 5, then 5 + 100 + 10 = 115,
        // then 115 + 50 + 10 = 175. The children's own centre anchors do not count once the group
        // places them.
        ui.Step();

        // the row's top-left corner is the screen's top-left
        Assert.Equal([5f, 115f, 175f], children.Select(c => MathF.Round(c.ScreenRect.X, 2)));
        Assert.All(children, c => Assert.Equal(720 - 8 - 40, c.ScreenRect.Y, 2));
    }

    [Fact]
    public void Alignment_centres_the_block_and_inactive_children_take_no_room()
    {
        using var ui = new UiHarness();
        var row = UiObjects.Element(ui.Root, "Row", new Vector2(0, 0), Vector2.Zero, new Vector2(300, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var a = UiObjects.Element(row.Transform, "A", new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        var hidden = UiObjects.Element(row.Transform, "Hidden", new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        var b = UiObjects.Element(row.Transform, "B", new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        // Were it still counted, the block would be 50 * 3 + 20 * 2 = 190 wide and would start at
        // 55 instead of 90.
        hidden.SceneObject.SetActive(false);
        ui.Step();

        // 50 + 20 + 50 = 120 wide, centred in 300: starts at 90
        Assert.Equal(90f, a.ScreenRect.X, 2);
        Assert.Equal(160f, b.ScreenRect.X, 2);
        // Centred in height too: (100 - 50) / 2 = 25.
        Assert.Equal(25f, a.ScreenRect.Y, 2);
    }

    [Fact]
    public void Controlling_and_expanding_share_the_width()
    {
        using var ui = new UiHarness();
        var row = UiObjects.Element(ui.Root, "Row", Vector2.Zero, Vector2.Zero, new Vector2(320, 60));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        // The group now sets the sizes, so the children's own 10 by 10 is overruled. Two gaps of
        // 10 leave 300 of the 320 width, 100 for each of three cells, and each takes the full
        // height of 60.
        group.ControlChildWidth = group.ControlChildHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = true;
        var cells = Enumerable.Range(0, 3).Select(i => UiObjects.Element(row.Transform, $"C{i}", Vector2.Zero, Vector2.Zero, new Vector2(10, 10))).ToList();
        // The sizes written in one frame are there when the next layout runs; repeating it must
        // not make the cells grow or drift.
        ui.Step(3); // stable from frame to frame

        Assert.All(cells, c => Assert.Equal(new Vector2(100, 60), c.Size));
        Assert.Equal([0f, 110f, 220f], cells.Select(c => MathF.Round(c.ScreenRect.X, 2)));
    }

    [Fact]
    public void A_column_stacks_top_down_and_reports_its_preferred_height()
    {
        using var ui = new UiHarness();
        var col = UiObjects.Element(ui.Root, "Column", new Vector2(0, 1), Vector2.Zero, new Vector2(200, 500));
        var group = col.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.Padding = new Padding(0, 0, 10, 10);
        var rows = Enumerable.Range(0, 3).Select(i => UiObjects.Element(col.Transform, $"Row {i}", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 30))).ToList();
        ui.Step();

        // Bottom edges: the first row ends 10 + 30 below the top, and each further row lies 30 + 4
        // = 34 lower.
        Assert.Equal([720f - 10 - 30, 720f - 10 - 64, 720f - 10 - 98], rows.Select(r => MathF.Round(r.ScreenRect.Y, 2)));
        // Padding of 10 at both ends, three rows of 30 and two gaps of 4 make 118. This comes from
        // the content, not from the container's height of 500.
        Assert.Equal(10 + 30 * 3 + 8 + 10, group.PreferredHeight);
    }
}
