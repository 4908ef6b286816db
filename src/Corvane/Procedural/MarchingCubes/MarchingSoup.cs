/*
 * Builds unwelded cube meshes in two stages: MarchCube appends one cube's corners to lists the
 * caller owns, and Upload hands the filled lists to a mesh. The lists grow in step, so a vertex's
 * index is also the index of its texture coordinate.
 */
using System.Numerics;

namespace Corvane.Procedural.MarchingCubes;

/// <summary>The texture coordinates of the triangle-soup grids: entry i goes to the i-th entry of a triangle-table row.</summary>
internal static class MarchingSoup
{
    public static readonly Vector2[] UvTable = Build();

    private static Vector2[] Build()
    {
        Vector2[] six = [new(0, 1), new(1, 0), new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        var table = new Vector2[18];
        // Repeats the six corners of two triangles, so entry 8 equals entry 2, (0, 0).
        for (var i = 0; i < table.Length; i++) table[i] = six[i % 6];
        return table;
    }

    /// <summary>Appends the triangles of one cube, every corner a vertex of its own.</summary>
    public static void MarchCube(int config, Vector3 origin, float spacing, int[,] triangleTable, Vector3[,] edgeTable,
        List<Vector3> vertices, List<int> triangles, List<Vector2> uvs)
    {
        // All corners alike means no surface crosses the cube.
        if (config is 0 or 255) return;
        for (var i = 0; i < 16; i++)
        {
            var e = triangleTable[config, i];
            if (e == -1) return;
            // The vertex is the midpoint of the edge: ends at x 2 and 3 give 2.5.
            vertices.Add((origin + spacing * edgeTable[e, 0] + (origin + spacing * edgeTable[e, 1])) * 0.5f);
            triangles.Add(vertices.Count - 1);
            uvs.Add(UvTable[i]);
        }
    }

    public static void Upload(Engine.Mesh target, List<Vector3> vertices, List<int> triangles, List<Vector2> uvs)
    {
        target.Colors = [];
        target.Normals = [];
        target.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));
        target.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles));
        target.SetUV(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));
        // Bounds and normals are derived from the vertices and triangles, so they come last.
        target.RecalculateBounds();
        target.RecalculateNormals();
    }
}
