/*
 * Checks two marching-cubes grids, MarchCubes2 and MarchCubesV3, by the vertices, indices and
 * texture coordinates they produce. Grids are configured in the setup callback, before the first
 * harness step builds them. Where exact geometry matters, the Grid helper switches points on by
 * hand and marches a second time, so the result does not depend on noise.
 */
using System.Numerics;
using Corvane.Procedural.MarchingCubes;
using Engine;

namespace Game.Tests.Procedural;

public class EarlierGridTests
{
    [Fact]
    public void The_first_grid_at_its_default_size_holds_500_points_and_324_cubes()
    {
        using var h = new Harness();
        var grid = h.Add<MarchCubes2>("Grid");
        h.Step();
        // The default grid is 10 × 5 × 10 points. Cubes sit between points, one fewer on each
        // axis: 9 × 4 × 9 = 324.
        Assert.Equal(500, grid.GridMap!.Length);
        Assert.Equal(500, grid.PointCount);
        Assert.Equal(324, grid.CubeCount);
        Assert.Equal(grid.vertices.Count, grid.triangles.Count);
        Assert.Equal(grid.vertices.Count, grid.uvs.Count);
    }

    /// <summary>
    /// Builds a grid whose points are on just where the predicate says. The first step allocates
    /// GridMap, so points can be set only after it; the lists are emptied so that nothing from that
    /// first march is counted with the second.
    /// </summary>
    private static MarchCubes2 Grid(Harness h, Vector3Int size, Func<int, int, int, bool> on)
    {
        var grid = h.Add<MarchCubes2>("Grid", setup: g =>
        {
            g.GridSize = size;
            g.perlin = (_, _) => 0f;
            g.noiselimit3D = 2f;
        });
        h.Step();
        grid.vertices.Clear();
        grid.triangles.Clear();
        grid.uvs.Clear();
        for (var x = 0; x < size.X; x++)
            for (var y = 0; y < size.Y; y++)
                for (var z = 0; z < size.Z; z++)
                    grid.GridMap![x, y, z].On = on(x, y, z);
        grid.SetCubesForMarching();
        return grid;
    }

    [Fact]
    public void Corner_0_alone_gives_three_new_vertices_with_the_table_texture_coordinates()
    {
        using var h = new Harness();
        var grid = Grid(h, new Vector3Int(2, 2, 2), (x, y, z) => x + y + z == 0);
        Assert.Equal([new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(0, 0.5f, 0)], grid.vertices);
        Assert.Equal([0, 1, 2], grid.triangles);
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 0), new Vector2(0, 0)], grid.uvs);
    }

    [Fact]
    public void Neighbouring_cubes_keep_separate_vertices_where_they_meet()
    {
        using var h = new Harness();
        // the point (1, 0, 0) on: both cubes along x touch the midpoints around it
        var grid = Grid(h, new Vector3Int(3, 2, 2), (x, y, z) => x == 1 && y == 0 && z == 0);
        // Three points along x make two cubes. This midpoint, between (1, 0, 0) and (1, 1, 0),
        // lies on the edge they share, and each cube adds a vertex of its own there.
        var midpoint = new Vector3(1, 0.5f, 0);
        Assert.Equal(2, grid.vertices.Count(v => v == midpoint));
        Assert.Equal(grid.vertices.Count, grid.triangles.Distinct().Count());
    }

    [Fact]
    public void The_first_grid_height_map_puts_points_above_the_noise_height_on()
    {
        using var h = new Harness();
        var grid = h.Add<MarchCubes2>("Grid", setup: g =>
        {
            g.is2DNoise = true;
            g.perlin = (_, _) => 0.5f;
        });
        h.Step();
        // Constant noise makes all columns alike, so one is enough. Points 0 to 2 are off and 3
        // and 4 are on: here the upper side is the one switched on.
        Assert.Equal([false, false, false, true, true], Enumerable.Range(0, 5).Select(y => grid.GridMap![4, y, 6].On));
    }

    [Fact]
    public void The_v3_grid_builds_a_flat_shaded_soup_on_the_chunk_grid()
    {
        using var h = new Harness();
        var grid = h.Add<MarchCubesV3>("Grid", setup: g =>
        {
            g.numPointsPerAxis = 8;
            g.noiseScale = 0.7f;
        });
        h.Step();
        var mesh = grid.GetComponent<MeshFilter>()!.Mesh!;
        Assert.NotEmpty(grid.triangles);
        Assert.Equal(Enumerable.Range(0, grid.vertices.Count), grid.triangles);
        Assert.Equal(grid.vertices.Count, mesh.UV.Length);
        // every triangle has vertices of its own, so its three normals are its face normal
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Assert.Equal(mesh.Normals[i], mesh.Normals[i + 1]);
            Assert.Equal(mesh.Normals[i], mesh.Normals[i + 2]);
        }
        var s = grid.pointSpacing;
        // Eight points per axis leave seven gaps, so no vertex may lie beyond seven spacings.
        Assert.All(grid.vertices, v => Assert.InRange(v.X, 0, s * 7));
    }
}
