/*
 * Checks how a Stack turns an index into a grid position and how it parents, moves and releases
 * the transforms put in it. The table-driven test asks for positions on an empty stack, so it
 * covers the layout arithmetic alone. The others add real objects and read NextLocalPosition,
 * which follows the current count. Every test builds its own Harness and sets the stack's fields
 * in the setup callback, so no state passes between cases.
 */
using System.Numerics;
using Corvane.ZuntUtils;
using Engine;

namespace Game.Tests.Utils;

public class StackTests
{
    /// <summary>
    /// Each row holds the three limits, the fill mode, the index and the expected local position at
    /// spacing one. In the 2 x 2 x 2 rows, index 5 is 1 + 0 * 2 + 1 * 4: second column, first step
    /// on the middle axis, second step on the last. The last axis is z in XYZ and y in XZY.
    /// </summary>
    public static TheoryData<int, int, int, FillDirection, int, Vector3> Layouts => new()
    {
        // width 3: the centre, then right, then left; the fourth goes one layer back along z in XYZ
        { 3, 1, 1, FillDirection.XYZ, 0, new Vector3(0, 0, 0) },
        { 3, 1, 1, FillDirection.XYZ, 1, new Vector3(1, 0, 0) },
        { 3, 1, 1, FillDirection.XYZ, 2, new Vector3(-1, 0, 0) },
        { 3, 1, 1, FillDirection.XYZ, 3, new Vector3(0, 0, 1) },
        // width 4: half spacings either side of the centre
        { 4, 1, 1, FillDirection.XZY, 0, new Vector3(-0.5f, 0, 0) },
        { 4, 1, 1, FillDirection.XZY, 1, new Vector3(0.5f, 0, 0) },
        { 4, 1, 1, FillDirection.XZY, 2, new Vector3(-1.5f, 0, 0) },
        { 4, 1, 1, FillDirection.XZY, 3, new Vector3(1.5f, 0, 0) },
        // a single column stacks along y in XZY and along z in XYZ
        { 1, 1, 1, FillDirection.XZY, 2, new Vector3(0, 2, 0) },
        { 1, 1, 1, FillDirection.XYZ, 2, new Vector3(0, 0, 2) },
        // 2 x 2 x 2: XYZ goes up before back, XZY back before up
        { 2, 2, 2, FillDirection.XYZ, 2, new Vector3(-0.5f, 1, 0) },
        { 2, 2, 2, FillDirection.XYZ, 5, new Vector3(0.5f, 0, 1) },
        { 2, 2, 2, FillDirection.XZY, 2, new Vector3(-0.5f, 0, 1) },
        { 2, 2, 2, FillDirection.XZY, 5, new Vector3(0.5f, 1, 0) },
        // an unknown mode keeps everything at the root
        { 3, 1, 1, (FillDirection)9, 4, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Objects_take_grid_positions_by_index(int x, int y, int z, FillDirection mode, int index, Vector3 expected)
    {
        using var h = new Harness();
        var stack = h.Add<Stack>(setup: s =>
        {
            s.limits = new Vector3Int(x, y, z);
            s.objDistance = Vector3.One;
            s.fillDirection = mode;
        });
        // Nothing has been added, and some rows ask for an index past the product of the limits,
        // so the last axis must keep growing instead of wrapping or throwing.
        Assert.Equal(expected, stack.GetPositionByIndex(index));
    }

    [Fact]
    public void The_mixed_mode_goes_up_until_the_grid_is_full_then_along_z()
    {
        using var h = new Harness();
        var stack = h.Add<Stack>(setup: s =>
        {
            s.limits = new Vector3Int(1, 2, 1);
            s.objDistance = Vector3.One;
            s.fillDirection = FillDirection.XYZ_XZY;
        });
        stack.Add(h.Object("A").Transform);
        Assert.Equal(new Vector3(0, 1, 0), stack.NextLocalPosition); // XYZ with one of two places taken
        stack.Add(h.Object("B").Transform);
        // Plain XYZ would put index 2 at (0, 0, 1), so a y of 2 shows that the mode changed once
        // both places were taken.
        Assert.Equal(new Vector3(0, 2, 0), stack.GetPositionByIndex(2)); // full: XZY from now on
    }

    [Fact]
    public void Added_objects_join_the_root_turned_as_it_is_and_removing_closes_the_gap()
    {
        using var h = new Harness();
        var root = h.Object("Root", new Vector3(10, 0, 0));
        root.Transform.EulerAngles = new Vector3(0, 90, 0);
        var stack = h.Add<Stack>(setup: s =>
        {
            s.root = root.Transform;
            s.limits = new Vector3Int(3, 1, 1);
            s.objDistance = new Vector3(2, 1, 1);
            s.fillDirection = FillDirection.XYZ;
        });
        Assert.Equal(new Vector3(10, 0, 0), stack.NextPosition);
        var items = Enumerable.Range(0, 3).Select(i => h.Object("Item" + i).Transform).ToArray();
        foreach (var t in items) stack.Add(t);
        Assert.Equal(3, stack.Count);
        Assert.Same(root.Transform, items[1].Parent);
        Assert.Equal(new Vector3(2, 0, 0), items[1].LocalPosition);
        Assert.Equal(90, items[2].EulerAngles.Y, 2);
        // Three items fill the row of three, so the next place, index 3, starts a new row at z 1.
        Assert.Equal(new Vector3(0, 0, 1), stack.NextLocalPosition);

        var removed = stack.RemoveAt(0);
        Assert.Same(items[0], removed);
        Assert.Null(removed.Parent);
        Assert.Equal(Vector3.Zero, items[1].LocalPosition);
        // This item moves from index 2 to index 1, so its x goes from -2 to 2 at a spacing of 2.
        Assert.Equal(new Vector3(2, 0, 0), items[2].LocalPosition);
        Assert.Equal(new Vector3(-2, 0, 0), stack.NextLocalPosition);

        stack.Clear();
        Assert.Equal(0, stack.Count);
        Assert.All(items, t => Assert.Null(t.Parent));
        Assert.Equal(Vector3.Zero, stack.NextLocalPosition);
    }

    [Fact]
    public void Adding_without_snapping_keeps_the_world_position()
    {
        using var h = new Harness();
        // No root is set here, so the stack's own transform becomes the parent.
        var stack = h.Add<Stack>(setup: s => s.limits = new Vector3Int(3, 1, 1));
        var t = h.Object("Loose", new Vector3(4, 5, 6)).Transform;
        stack.Add(t, snapToPosition: false);
        Assert.Equal(new Vector3(4, 5, 6), t.Position);
        Assert.Same(stack.Transform, t.Parent);
    }
}
