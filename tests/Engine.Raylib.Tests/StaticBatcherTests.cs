using System.Numerics;
using Engine.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>
/// What a static batch of unit cubes shows, worked out without a window: the faces between two cubes are left out,
/// digging a cube brings out exactly its neighbours' faces, faces join across cells backed by the solid only, and
/// large planes of up faces go into a mask.
/// </summary>
public sealed class StaticBatcherTests : IDisposable
{
    private readonly EngineRuntime runtime = new();
    private readonly Scene scene;
    private readonly Material dirt = new("Dirt", new Vector4(0.6f, 0.4f, 0.2f, 1f));
    private readonly Dictionary<(int, int, int), SceneObject> cubes = [];
    private readonly StaticBatcher batcher;

    public StaticBatcherTests()
    {
        runtime.Scenes.Register("Test", 0, _ => { });
        scene = runtime.Scenes.LoadImmediately("Test");
        batcher = new StaticBatcher(RenderWorld.Of(runtime)) { UseMasks = false, FillGaps = false };
    }

    public void Dispose() => runtime.Dispose();

    private void Cube(int x, int y, int z, Material? material = null)
    {
        var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, scene, material ?? dirt);
        so.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, z + 0.5f);
        so.GetComponent<MeshRenderer>()!.Static = true;
        cubes[(x, y, z)] = so;
    }

    private void Dig(int x, int y, int z)
    {
        cubes.Remove((x, y, z), out var so);
        so!.Destroy();
        runtime.Step(1f / 60f);
    }

    private StaticBatcher.Batch OnlyBatch() => Assert.Single(batcher.Batches, b => b.Material == dirt);

    /// <summary>Every unit face cell the built rectangles cover: direction, then the cell's lower corner.</summary>
    private HashSet<(int F, int X, int Y, int Z)> FaceCells(StaticBatcher.Batch? batch = null)
    {
        batcher.BuildFaces(batch ?? OnlyBatch());
        var cells = new HashSet<(int, int, int, int)>();
        for (var f = 0; f < 6; f++)
        {
            var axis = f >> 1;
            foreach (var r in batcher.Built[f])
                for (var a = r.A0; a < r.A1; a += 64)
                    for (var b = r.B0; b < r.B1; b += 64)
                    {
                        // the cell of the cube the face belongs to: behind a positive face, in front of a negative one
                        var plane = r.Plane / 64 - ((f & 1) == 0 ? 1 : 0);
                        var (u, v) = (a / 64, b / 64);
                        cells.Add(axis switch
                        {
                            0 => (f, plane, u, v),
                            1 => (f, u, plane, v),
                            _ => (f, u, v, plane),
                        });
                    }
        }
        return cells;
    }

    public static TheoryData<string, int[], int> Shapes => new()
    {
        { "one cube", [0, 0, 0], 6 },
        { "two side by side", [0, 0, 0, 1, 0, 0], 10 },
        { "two stacked", [0, 0, 0, 0, 1, 0], 10 },
        { "a 2x2 layer", [0, 0, 0, 1, 0, 0, 0, 0, 1, 1, 0, 1], 16 },
        { "an L of three", [0, 0, 0, 1, 0, 0, 0, 0, 1], 14 },
        { "two touching at an edge only", [0, 0, 0, 1, 1, 0], 12 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_the_faces_that_touch_no_other_cube_are_built(string shape, int[] cells, int faces)
    {
        _ = shape;
        for (var i = 0; i < cells.Length; i += 3) Cube(cells[i], cells[i + 1], cells[i + 2]);
        var built = FaceCells();
        Assert.Equal(faces, built.Count);
        foreach (var (f, x, y, z) in built)
        {
            // the cell beyond each built face is empty
            var axis = f >> 1;
            var step = (f & 1) == 0 ? 1 : -1;
            var beyond = axis == 0 ? (x + step, y, z) : axis == 1 ? (x, y + step, z) : (x, y, z + step);
            Assert.False(cubes.ContainsKey(beyond), $"face {f} of {(x, y, z)} touches a cube");
        }
    }

    [Fact]
    public void A_three_by_three_by_three_block_shows_its_outside_only_and_its_faces_merge()
    {
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
                for (var z = 0; z < 3; z++) Cube(x, y, z);
        Assert.Equal(54, FaceCells().Count);
        for (var f = 0; f < 6; f++) Assert.Single(batcher.Built[f]);
    }

    [Fact]
    public void Digging_a_cube_brings_out_exactly_its_neighbours_faces_and_takes_its_own()
    {
        for (var x = 0; x < 3; x++)
            for (var z = 0; z < 3; z++) Cube(x, 0, z);
        var before = FaceCells();
        Assert.Equal(9 + 9 + 12, before.Count);
        batcher.ForgetPending();

        Dig(1, 0, 1);
        Assert.True(batcher.NeedsRebuild(OnlyBatch()));
        var after = FaceCells();
        // +X of the left neighbour, -X of the right one, +Z of the near one, -Z of the far one
        Assert.Equal([(0, 0, 0, 1), (1, 2, 0, 1), (4, 1, 0, 0), (5, 1, 0, 2)], after.Except(before).Order());
        Assert.Equal([(2, 1, 0, 1), (3, 1, 0, 1)], before.Except(after).Order());

        // putting it back hides those faces again
        Cube(1, 0, 1);
        Assert.True(before.SetEquals(FaceCells()));
    }

    [Fact]
    public void Faces_join_across_a_gap_only_where_a_cube_backs_every_cell_of_it()
    {
        batcher.FillGaps = true;
        // three in a row at z = 1; (1, 0, 0) hides the middle one's -Z face, so the -Z faces of the ends have a
        // gap at x = 1 backed by cubes on both sides of the plane
        Cube(0, 0, 1);
        Cube(1, 0, 1);
        Cube(2, 0, 1);
        Cube(1, 0, 0);
        FaceCells();
        var front = batcher.Built[5].Where(r => r.Plane == 64).ToList();
        Assert.Equal((0, 3 * 64), (Assert.Single(front).A0, front[0].A1));

        // with the middle of the row dug, (1, 0, 0) still backs the gap from the near side
        Dig(1, 0, 1);
        FaceCells();
        Assert.Single(batcher.Built[5], r => r.Plane == 64);

        // and with that one dug too, the gap is open air: the faces stay apart
        Dig(1, 0, 0);
        FaceCells();
        Assert.Equal(2, batcher.Built[5].Count(r => r.Plane == 64));

        // a cube of another batch in the gap shows its own face there: no join runs over it
        Cube(1, 0, 1, new Material("Stone"));
        FaceCells();
        Assert.Equal(2, batcher.Built[5].Count(r => r.Plane == 64));
        Dig(1, 0, 1);

        // without joining, the faces shown are exactly those touching no cube
        batcher.FillGaps = false;
        Cube(1, 0, 0);
        Cube(1, 0, 1);
        FaceCells();
        Assert.Equal(2, batcher.Built[5].Count(r => r.Plane == 64));
    }

    [Fact]
    public void Digging_the_cube_that_backs_a_gap_in_the_next_region_rebuilds_that_region()
    {
        batcher.FillGaps = true;
        const int edge = (int)StaticBatcher.RegionSize;
        Cube(0, 0, edge);
        Cube(2, 0, edge);
        Cube(1, 0, edge - 1);
        var far = batcher.Batches.Single(b => b.Key.Z == 1);
        FaceCells(far);
        Assert.Single(batcher.Built[5], r => r.Plane == edge * 64);

        batcher.ForgetPending();
        Dig(1, 0, edge - 1);
        Assert.True(batcher.NeedsRebuild(far));
        FaceCells(far);
        Assert.Equal(2, batcher.Built[5].Count(r => r.Plane == edge * 64));
    }

    [Fact]
    public void A_plane_of_up_faces_that_would_take_many_rectangles_goes_into_a_mask_of_its_cells()
    {
        batcher.UseMasks = true;
        const int side = 8;
        for (var x = 0; x < side; x++)
            for (var z = 0; z < side; z++)
                if ((x + z) % 2 == 0) Cube(x, 0, z);
        var cells = FaceCells();
        Assert.Empty(batcher.Built[2]);
        var mask = Assert.Single(batcher.BuiltMasks);
        Assert.Equal((64, side, side), (mask.Plane, mask.Columns, mask.Rows));
        for (var row = 0; row < mask.Rows; row++)
            for (var col = 0; col < mask.Columns; col++)
            {
                var x = mask.MinA / 64 + col;
                var z = mask.MinB / 64 + row;
                Assert.Equal(cubes.ContainsKey((x, 0, z)), mask.Texels[row * mask.Columns + col] != 0);
            }
        // the other directions are faces as before
        Assert.Equal(side * side / 2 * 5, cells.Count);
    }

    [Fact]
    public void A_plane_of_up_faces_that_merges_into_a_few_rectangles_stays_faces()
    {
        batcher.UseMasks = true;
        for (var x = 0; x < 8; x++)
            for (var z = 0; z < 8; z++) Cube(x, 0, z);
        FaceCells();
        Assert.Empty(batcher.BuiltMasks);
        Assert.Single(batcher.Built[2]);
    }

    /// <summary>Everything a build of the batch leaves behind, in an order that does not depend on the members' order.</summary>
    private static List<string> Snapshot(StaticBatcher b, Material material)
    {
        var batch = Assert.Single(b.Batches, x => x.Material == material);
        b.BuildFaces(batch);
        var lines = new List<string>();
        for (var f = 0; f < 6; f++)
            lines.AddRange(b.Built[f].Select(r => $"{f} {r}"));
        foreach (var m in b.BuiltMasks)
            lines.Add($"mask {m.Plane} {m.MinA} {m.MinB} {m.CellA} {m.CellB} {m.Columns}x{m.Rows} "
                + string.Join(',', m.Texels.Take(m.Columns * m.Rows)));
        lines.AddRange(batch.JoinedOver.Select(k => $"joined {k}"));
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    /// <summary>
    /// Two solid layers under a chequered one: its up faces and those of the layer below go into masks, and the sides
    /// join across gaps.
    /// </summary>
    private void ChequeredBlock(int side)
    {
        batcher.UseMasks = true;
        batcher.FillGaps = true;
        for (var x = 0; x < side; x++)
            for (var z = 0; z < side; z++)
            {
                Cube(x, 0, z);
                Cube(x, 1, z);
                if ((x + z) % 2 == 0) Cube(x, 2, z);
            }
        Snapshot(batcher, dirt);
    }

    [Fact]
    public void A_rebuild_after_digs_and_new_cubes_builds_what_a_fresh_batcher_builds()
    {
        ChequeredBlock(12);
        // digs, and cubes put back elsewhere (they take the members the digs gave up)
        (int, int, int)[] digs = [(0, 2, 0), (4, 1, 5), (6, 2, 6), (5, 1, 5), (11, 0, 11), (3, 1, 3)];
        foreach (var (x, y, z) in digs)
        {
            Dig(x, y, z);
            Snapshot(batcher, dirt);
        }
        Cube(0, 3, 0);
        Cube(7, 2, 6);
        Cube(4, 1, 5);
        runtime.Step(1f / 60f);
        var rebuilt = Snapshot(batcher, dirt);
        using var fresh = new StaticBatcher(RenderWorld.Of(runtime)) { UseMasks = true, FillGaps = true };
        Assert.Equal(Snapshot(fresh, dirt), rebuilt);
        Assert.Contains(rebuilt, l => l.StartsWith("mask", StringComparison.Ordinal));
    }

    [Fact]
    public void A_warm_rebuild_after_a_dig_allocates_nothing()
    {
        ChequeredBlock(12);
        var batch = OnlyBatch();
        for (var i = 0; i < 4; i++)
        {
            Dig(i, 2, i);
            batcher.BuildFaces(batch);
        }
        // best of three digs: anything else on the thread (the test runner) only ever adds
        var best = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            Dig(6 + i, 2, 6 + i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            batcher.BuildFaces(batch);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
    }

    public static TheoryData<int, float, int> Facing => new()
    {
        // +X faces on planes 0, 1, 2 (written lowest first): those the eye is beyond
        { 0, -1f, 0 },
        { 0, 1.5f, 12 },
        { 0, 5f, 18 },
        { 0, 1f, 6 },
        // -X faces on the same planes, written highest first: those the eye is before
        { 1, 5f, 0 },
        { 1, 1.5f, 6 },
        { 1, -1f, 18 },
    };

    [Theory]
    [MemberData(nameof(Facing))]
    public void A_part_counts_the_indices_of_the_faces_that_turn_towards_the_eye(int direction, float eyeX, int indices)
    {
        var part = new StaticBatcher.Part(direction, 0, 2, new GpuMeshes());
        part.SetPlanes(direction == 0 ? [0, 64, 128] : [128, 64, 0], [6, 12, 18]);
        Assert.Equal(indices, part.FacingIndexCount(new Vector3(eyeX, 0, 0)));
    }
}
