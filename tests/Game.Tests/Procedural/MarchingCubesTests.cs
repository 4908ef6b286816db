/*
 * Checks the marching cubes chunk against a triangle table kept as text, against small cases
 * worked out by hand, and against itself, where one fill meshed by different routes must give one
 * result. Most tests get a chunk from Chunk, which steps a harness once so the grid exists, writes
 * the points and rebuilds; they then call ProcessChangedPoint or RebuildMesh and compare.
 * TriangleSet compares surfaces whatever the order of their triangles, while Buffers compares
 * vertices and indices position by position. The harness that Chunk returns belongs to the caller,
 * which disposes it.
 */
using System.Numerics;
using Corvane.Procedural.MarchingCubes;
using Engine;

namespace Game.Tests.Procedural;

public class MarchingCubesTests
{
    /// <summary>A chunk of n points a side, filled by <paramref name="fill"/> before its first frame instead of noise.</summary>
    private static (Harness H, MarchCubesV4 Chunk) Chunk(int n, Func<int, int, int, bool>? fill = null, int boundsSize = 10)
    {
        // The step has to come before the fill, because the grid points exist only once the chunk
        // has been built. With no fill the grid stays as the constant noise left it, every point
        // off, and no second rebuild is made.
        var h = new Harness();
        var chunk = h.Add<MarchCubesV4>("Chunk", setup: c =>
        {
            c.numPointsPerAxis = n;
            c.boundsSize = boundsSize;
            // a noise that leaves every point off; the test's own fill is applied after the build
            c.perlin = (_, _) => 0f;
            c.noiselimit3D = -1f;
        });
        h.Step();
        if (fill != null)
        {
            // The order x, y, z with z innermost is part of the contract: several fills draw from
            // a seeded Random, so another order would give the same seed a different pattern.
            for (var x = 0; x < n; x++)
                for (var y = 0; y < n; y++)
                    for (var z = 0; z < n; z++)
                        chunk.GridMap![x, y, z].On = fill(x, y, z);
            chunk.RebuildMesh();
        }
        return (h, chunk);
    }

    /// <summary>The triangles as corner positions, in a canonical order, so two meshes can be compared as sets.</summary>
    private static List<string> TriangleSet(MarchMesh mesh)
    {
        // Each triangle becomes one string with its corners in index order, so a flipped winding
        // or another starting corner counts as a difference. Only the order among triangles is
        // lost in the sort, and duplicate triangles stay in the list.
        var list = new List<string>();
        for (var i = 0; i < mesh.Triangles.Count; i += 3)
            list.Add($"{mesh.Vertices[mesh.Triangles[i]]} {mesh.Vertices[mesh.Triangles[i + 1]]} {mesh.Vertices[mesh.Triangles[i + 2]]}");
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    [Fact]
    public void The_triangle_table_is_the_published_one_row_for_row()
    {
        // The text file has to lie in a Procedural folder beside the test binaries. Blank lines
        // and lines starting with # are dropped, and 256 rows must remain, one for each on/off
        // combination of a cube's eight corners.
        var path = Path.Combine(AppContext.BaseDirectory, "Procedural", "marching-cubes-triangle-table.txt");
        var rows = File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();
        Assert.Equal(256, rows.Length);
        for (var r = 0; r < 256; r++)
        {
            // SequenceEqual also compares lengths, so a row in the file with more or fewer than 16
            // numbers fails as well as one with a wrong number.
            var expected = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            var actual = Enumerable.Range(0, 16).Select(i => MarchingCubesTables.TriangleTable[r, i]).ToArray();
            Assert.True(expected.SequenceEqual(actual), $"row {r}: expected {string.Join(' ', expected)}, got {string.Join(' ', actual)}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_single_cube_with_every_point_alike_has_no_surface(bool on)
    {
        // Two points a side make exactly one cube, so the whole mesh is the answer for one table
        // row: all corners off in one run, all on in the other.
        var (h, chunk) = Chunk(2, (_, _, _) => on);
        using (h)
        {
            Assert.Empty(chunk.mesh.Triangles);
            Assert.Equal(0, chunk.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        }
    }

    /// <summary>
    /// The on corner is the origin, so the surface cuts the three edges that leave it. Each cut
    /// lies halfway along a spacing of 10: 5 along x, 5 along z, and 5 up y, which the lift of 0.5
    /// turns into 5.5.
    /// </summary>
    [Fact]
    public void Corner_0_alone_gives_one_triangle_on_edges_0_8_3_at_their_midpoints()
    {
        var (h, chunk) = Chunk(2, (x, y, z) => x == 0 && y == 0 && z == 0);
        using (h)
        {
            // spacing 10, the grid lifted by worldHeight 0.5
            Assert.Equal([0, 1, 2], chunk.mesh.Triangles);
            Assert.Equal([new Vector3(5, 0.5f, 0), new Vector3(0, 0.5f, 5), new Vector3(0, 5.5f, 0)], chunk.mesh.Vertices);
            // This is the uploaded engine mesh, where chunk.mesh holds the lists it is made from.
            // The direction (-1, -1, -1) has length √3, so a unit normal reaches a dot product of
            // √3 only when it points exactly that way; the factor 0.99 allows about 8 degrees.
            var mesh = chunk.GetComponent<MeshFilter>()!.Mesh!;
            Assert.Equal("ProceduralMesh", mesh.Name);
            // the front faces the on (empty) corner
            Assert.True(Vector3.Dot(mesh.Normals[0], new Vector3(-1, -1, -1)) > 0.99f * MathF.Sqrt(3));
        }
    }

    /// <summary>
    /// The fill depends on y alone, so the point (1, 2, 1) is already on and the change must leave
    /// the shape alone. The surfaces are compared as sets, since a change takes triangles out and
    /// puts them in again and may reorder them. The version must still move, which shows that the
    /// upload is not skipped.
    /// </summary>
    [Fact]
    public void Switching_on_a_point_already_on_leaves_the_surface_and_uploads_again()
    {
        var (h, chunk) = Chunk(4, (x, y, z) => y >= 2);
        using (h)
        {
            var before = TriangleSet(chunk.mesh);
            var version = chunk.GetComponent<MeshFilter>()!.Mesh!.Version;
            chunk.ProcessChangedPoint(new Vector3Int(1, 2, 1));
            Assert.Equal(before, TriangleSet(chunk.mesh));
            Assert.NotEqual(version, chunk.GetComponent<MeshFilter>()!.Mesh!.Version);
        }
    }

    [Fact]
    public void Local_changes_give_the_surface_a_full_rebuild_gives_with_the_same_welded_vertices()
    {
        // The fixed seed makes the fill and the 120 changes repeatable. Points may come up twice
        // or be on already, and such changes have to leave a correct surface too.
        var random = new Random(19);
        var (h, chunk) = Chunk(9, (x, y, z) => y > 5 || random.NextDouble() < 0.2);
        using (h)
        {
            for (var i = 0; i < 120; i++)
                chunk.ProcessChangedPoint(new Vector3Int(random.Next(9), random.Next(9), random.Next(9)));
            // Taken before RebuildMesh replaces the buffers; this is the result of the local
            // changes alone.
            var changed = TriangleSet(chunk.mesh);
            Assert.Empty(h.Logged("Error didn't find vertex"));
            Assert.False(chunk.isChanging);

            chunk.RebuildMesh();
            Assert.Equal(TriangleSet(chunk.mesh), changed);
            // no two vertices at the same place: every triangle that meets there shares one
            Assert.Equal(chunk.mesh.Vertices.Count, chunk.mesh.Vertices.Distinct().Count());
        }
    }

    [Fact]
    public void Welding_by_edge_or_hash_gives_the_vertices_a_scan_of_the_list_gives_in_the_same_order()
    {
        var random = new Random(7);
        var (h, chunk) = Chunk(8, (x, y, z) => random.NextDouble() < 0.4);
        using (h)
        {
            chunk.mesh.LinearScan = true;
            chunk.RebuildMesh();
            // Copied to arrays, so the rebuilds that follow cannot alter the result they are
            // measured against. The comparison is by position in the list, so a vertex with the
            // right place but another index fails.
            var scanned = (chunk.mesh.Vertices.ToArray(), chunk.mesh.Triangles.ToArray());
            foreach (var lookup in new[] { VertexLookup.Edges, VertexLookup.Coordinates })
            {
                chunk.mesh.Lookup = lookup;
                chunk.RebuildMesh();
                Assert.Equal(scanned.Item1, chunk.mesh.Vertices);
                Assert.Equal(scanned.Item2, chunk.mesh.Triangles);
            }
        }
    }

    /// <summary>The buffers as they stand: every vertex and index in order.</summary>
    private static (Vector3[] Vertices, int[] Triangles) Buffers(MarchCubesV4 chunk) => ([.. chunk.mesh.Vertices], [.. chunk.mesh.Triangles]);

    /// <summary>
    /// The rows vary grid size, spacing and height, including a negative and a large height, so the
    /// coordinates round differently from row to row. The coordinate table depends on those values,
    /// while a grid edge does not.
    /// </summary>
    public static TheoryData<int, int, double, float, int> Fills => new()
    {
        // points a side, bounds size, share of points on, world height, seed
        { 8, 10, 0.4, 0.5f, 7 },
        { 12, 10, 0.5, 0.5f, 11 },
        { 30, 10, 0.47, 0.5f, 3 },
        { 17, 7, 0.3, -2.25f, 5 },
        { 9, 1000, 0.6, 123.4f, 13 },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Welding_by_grid_edge_gives_the_vertices_and_indices_of_the_coordinate_table_in_the_same_order(int n, int bounds, double share, float height, int seed)
    {
        // two chunks with the same fill, one welding by edge and one by the coordinate table, through a build and changes
        var random = new Random(seed);
        // The fill is drawn once, outside Run, so both chunks get the same points.
        var on = new bool[n, n, n];
        for (var x = 0; x < n; x++)
            for (var y = 0; y < n; y++)
                for (var z = 0; z < n; z++)
                    on[x, y, z] = random.NextDouble() < share;
        // ToArray is needed here: left lazy, the sequence would draw new points from random each
        // time it was walked, and the two runs would make different changes.
        var changes = Enumerable.Range(0, 60).Select(_ => new Vector3Int(random.Next(n), random.Next(n), random.Next(n))).ToArray();
        (Vector3[], int[])[] Run(VertexLookup lookup)
        {
            var (h, chunk) = Chunk(n, boundsSize: bounds);
            using (h)
            {
                // The height is set after the first build, so the grid has to be laid out again.
                // That comes before the fill is written, so populating the grid cannot undo it.
                chunk.worldHeight = height;
                chunk.PopulateGrid();
                chunk.mesh.Lookup = lookup;
                for (var x = 0; x < n; x++)
                    for (var y = 0; y < n; y++)
                        for (var z = 0; z < n; z++)
                            chunk.GridMap![x, y, z].On = on[x, y, z];
                chunk.RebuildMesh();
                // The first state is the full build and one more follows each change, 61 in all.
                // Buffers copies the lists, so later changes do not reach into earlier states, and
                // a mismatch shows at the first change that causes it.
                var states = new List<(Vector3[], int[])> { Buffers(chunk) };
                foreach (var p in changes)
                {
                    chunk.ProcessChangedPoint(p);
                    states.Add(Buffers(chunk));
                }
                Assert.Empty(h.Logged("Error didn't find vertex"));
                return [.. states];
            }
        }
        var byTable = Run(VertexLookup.Coordinates);
        var byEdge = Run(VertexLookup.Edges);
        Assert.Equal(byTable.Length, byEdge.Length);
        for (var i = 0; i < byTable.Length; i++)
        {
            Assert.Equal(byTable[i].Item1, byEdge[i].Item1);
            Assert.Equal(byTable[i].Item2, byEdge[i].Item2);
        }
        // Two empty meshes would also be equal, so the last state must hold triangles for the
        // comparison to mean anything.
        Assert.NotEmpty(byEdge[^1].Item2);
    }

    [Fact]
    public void Points_changed_together_give_the_buffers_and_mesh_of_changing_them_one_by_one_with_one_upload()
    {
        var random = new Random(31);
        // One flat array of 729 values serves both chunks. The index runs z fastest: point (1, 2,
        // 3) reads entry (1 * 9 + 2) * 9 + 3 = 102.
        var on = Enumerable.Range(0, 9 * 9 * 9).Select(_ => random.NextDouble() < 0.35).ToArray();
        // The upper bound of Next is exclusive, so x runs from -1 to 9 while the grid has 0 to 8.
        // Points off either end are thus mixed in, and the batch must treat them as single changes
        // do.
        var points = Enumerable.Range(0, 40).Select(_ => new Vector3Int(random.Next(-1, 10), random.Next(9), random.Next(9))).ToArray();
        var (h1, one) = Chunk(9, (x, y, z) => on[(x * 9 + y) * 9 + z]);
        var (h2, together) = Chunk(9, (x, y, z) => on[(x * 9 + y) * 9 + z]);
        using (h1)
        using (h2)
        {
            foreach (var p in points) one.ProcessChangedPoint(p);
            // Read after the build and just before the batch, so the difference below counts only
            // what ProcessChangedPoints does. An upload for each of the 40 points would go far
            // past the limit of 6.
            var version = together.GetComponent<MeshFilter>()!.Mesh!.Version;
            together.ProcessChangedPoints(points);
            Assert.Equal(one.mesh.Vertices, together.mesh.Vertices);
            Assert.Equal(one.mesh.Triangles, together.mesh.Triangles);
            var a = one.GetComponent<MeshFilter>()!.Mesh!;
            var b = together.GetComponent<MeshFilter>()!.Mesh!;
            Assert.Equal(a.Vertices, b.Vertices);
            Assert.Equal(a.Normals, b.Normals);
            Assert.Equal(a.Triangles, b.Triangles);
            // one upload: positions, indices and normals set once
            Assert.True(b.Version - version <= 6, $"{b.Version - version} changes");
            // The texts are compared in order, so the batch has to log the same messages in the
            // same sequence as the single changes.
            Assert.Equal(h1.Messages.Select(m => m.Text), h2.Messages.Select(m => m.Text));
            Assert.False(together.isChanging);
        }
    }

    [Fact]
    public void A_grid_that_is_not_laid_out_as_built_is_welded_by_coordinates()
    {
        var random = new Random(23);
        var (h, chunk) = Chunk(8, (x, y, z) => random.NextDouble() < 0.45);
        using (h)
        {
            // a point moved onto where a neighbouring cube's edge midpoint lies, and a grid with every point in one place
            chunk.GridMap![3, 3, 3].Position = chunk.GridMap[3, 3, 2].Position + new Vector3(0, 0, chunk.pointSpacing * 0.5f);
            // Point (3, 3, 3) now sits half a spacing from (3, 3, 2), so midpoints of different
            // grid edges can fall on one spot. An edge then no longer identifies a position, and
            // the rebuild has to weld by coordinates instead.
            chunk.RebuildMesh();
            var edges = Buffers(chunk);
            Assert.False(chunk.mesh.FindsByEdge);
            chunk.mesh.Lookup = VertexLookup.Coordinates;
            chunk.RebuildMesh();
            Assert.Equal(Buffers(chunk).Vertices, edges.Vertices);
            Assert.Equal(Buffers(chunk).Triangles, edges.Triangles);

            // With bounds of zero all points share one position, so each crossed edge has its
            // midpoint there and welding by place leaves a single vertex. Welding by edge would
            // keep one for each crossed edge. The fill comes after PopulateGrid so that it is the
            // one that gets meshed.
            chunk.boundsSize = 0;
            chunk.PopulateGrid();
            foreach (var p in chunk.GridMap) p.On = random.NextDouble() < 0.45;
            chunk.mesh.Lookup = VertexLookup.Edges;
            chunk.RebuildMesh();
            Assert.Single(chunk.mesh.Vertices);
        }
    }

    /// <summary>
    /// A point is a corner of up to eight cubes. For (0, 0, 0) seven of them would start at -1 on
    /// some axis, and those must be left out without a message; only the cube starting at the point
    /// itself is meshed again.
    /// </summary>
    [Fact]
    public void The_corner_point_re_meshes_its_one_cube_without_a_word()
    {
        var (h, chunk) = Chunk(3, (x, y, z) => y == 2);
        using (h)
        {
            chunk.ProcessChangedPoint(new Vector3Int(0, 0, 0));
            Assert.True(chunk.GridMap![0, 0, 0].On);
            Assert.Empty(h.Messages);
            var expected = TriangleSet(chunk.mesh);
            chunk.RebuildMesh();
            Assert.Equal(TriangleSet(chunk.mesh), expected);
        }
    }

    [Fact]
    public void A_point_on_the_far_face_logs_the_cubes_that_reach_outside()
    {
        var (h, chunk) = Chunk(3);
        using (h)
        {
            // The point is shared by cubes with origin x = 1, which fit in the grid, and x = 2,
            // which do not. With y and z each 0 or 1 that makes four outside cubes, logged twice
            // each: 8 lines. The cube at (2, 1, 1) is the one that reports (3, 1, 1).
            chunk.ProcessChangedPoint(new Vector3Int(2, 1, 1));
            // the four cubes with origin x = 2 have corners at x = 3; their first outside corner is logged, once as
            // the old triangles are taken out and once as the new ones go in
            var lines = h.Logged("Found Invalid Cube at : ").Select(m => m.Text).ToArray();
            Assert.Equal(8, lines.Length);
            Assert.All(lines, l => Assert.StartsWith("Found Invalid Cube at : (3, ", l));
            Assert.Contains("Found Invalid Cube at : (3, 1, 1)", lines);
        }
    }

    [Fact]
    public void A_change_asked_for_during_a_change_is_logged_and_ignored()
    {
        var (h, chunk) = Chunk(3);
        using (h)
        {
            // Set by hand to stand for a change still under way. The request must be dropped, not
            // queued: the point stays off and one message is logged.
            chunk.isChanging = true;
            chunk.ProcessChangedPoint(new Vector3Int(1, 1, 1));
            Assert.False(chunk.GridMap![1, 1, 1].On);
            Assert.Single(h.Logged("Tried chaning cubes while mesh is still beeing generated"));
        }
    }

    [Fact]
    public void A_point_outside_the_grid_changes_nothing_and_releases_the_guard()
    {
        var (h, chunk) = Chunk(3);
        using (h)
        {
            // Indices run from 0 to 2 here, so one point lies past the far end and the other
            // before the start. A guard left set by either would make the last, valid change be
            // ignored, which is why that change is made too.
            chunk.ProcessChangedPoint(new Vector3Int(5, 0, 0));
            chunk.ProcessChangedPoint(new Vector3Int(-1, 0, 0));
            Assert.False(chunk.isChanging);
            Assert.Equal(2, h.Logged("outside the grid", LogLevel.Warning).Count());
            chunk.ProcessChangedPoint(new Vector3Int(1, 1, 1));
            Assert.True(chunk.GridMap![1, 1, 1].On);
        }
    }

    [Fact]
    public void The_height_map_fill_switches_on_the_points_above_the_column_height()
    {
        using var h = new Harness();
        var chunk = h.Add<MarchCubesV4>("Chunk", setup: c =>
        {
            c.is2DNoise = true;
            c.perlin = (_, _) => 0.6f;
        });
        h.Step();
        // The constant noise gives every column the same threshold, so one column is enough to
        // check. The height compared is spacing times index, without the world height, and the
        // test is strict, so the lowest point stays off.
        var s = chunk.pointSpacing;
        for (var y = 0; y < chunk.numPointsPerAxis; y++)
            Assert.Equal(s * y > 0.3f, chunk.GridMap![3, y, 7].On);
    }

    [Fact]
    public void A_collider_entering_a_point_marker_switches_that_point_on()
    {
        using var h = new Harness();
        var template = SceneObject.CreateTemplate("Grid Point");
        template.AddComponent<SphereCollider>().IsTrigger = true;
        template.AddComponent<MarchCubesPointV4>();
        var holder = h.Object("Points");
        var chunk = h.Add<MarchCubesV4>("Chunk", setup: c =>
        {
            c.numPointsPerAxis = 5;
            c.perlin = (_, _) => 0f;
            c.noiselimit3D = -1f;
            c.GridPointPRF = template;
            c.PointHolder = holder.Transform;
        });
        // The probe starts far from the grid so that it touches no marker while the chunk is
        // built. It has a small collider and a kinematic body, which lets it enter the markers'
        // triggers without being pushed about.
        var probe = h.Object("Probe", new Vector3(-50, -50, -50));
        probe.AddComponent<SphereCollider>().Radius = 0.05f;
        probe.AddComponent<Rigidbody>().IsKinematic = true;
        h.Step();
        var markers = holder.GetComponentsInChildren<MarchCubesPointV4>();
        // One marker for each point, 5 * 5 * 5. Single then also fails if two markers carry the
        // same index.
        Assert.Equal(125, markers.Length);
        var marker = markers.Single(m => m.pointIndex == new Vector3Int(2, 3, 1));
        Assert.Equal(chunk.GridMap![2, 3, 1].Position, marker.Transform.Position);
        h.MoveInto(probe, marker.SceneObject);
        Assert.True(chunk.GridMap[2, 3, 1].On);
        Assert.NotEmpty(chunk.mesh.Triangles);

        // the marker of (4, 4, 4) answers the V key
        h.Input.Press(Key.V);
        // All 125 markers see the key press in this step, yet only one may log and switch its
        // point on.
        h.Step();
        Assert.Single(h.Logged("Just got here"));
        Assert.True(chunk.GridMap[4, 4, 4].On);
    }
}
