/*
 * Checks the built-in primitive meshes and the editing rules of Mesh. The primitive tests use
 * PrimitiveMeshes.Get where they only read the shared instance, and PrimitiveMeshes.Create where
 * they go on to change the mesh. The remaining tests fill a Mesh by hand and watch its bounds, its
 * version and the identity of its arrays. One test also builds scene objects, to see that they
 * show the shared mesh and gain a collider only on request.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Full extents by axis, not half extents: the cylinder and capsule are 2 tall and 1 across.
    /// The plane has no height and the quad no depth, so those axes must come out as zero.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> Sizes => new()
    {
        { PrimitiveType.Cube, new Vector3(1, 1, 1) },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1) },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveType.Plane, new Vector3(10, 0, 10) },
        { PrimitiveType.Quad, new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Primitives_have_the_usual_unit_sizes_centred_on_the_origin(PrimitiveType type, Vector3 size)
    {
        var b = PrimitiveMeshes.Get(type).Bounds;
        Assert.True(Vector3.Distance(size, b.Size) < 0.02f, $"{type}: {b.Size}");
        Assert.True(b.Center.Length() < 0.01f, $"{type}: {b.Center}");
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void Closed_primitives_wind_every_triangle_to_face_outward(PrimitiveType type)
    {
        var m = PrimitiveMeshes.Get(type);
        var v = m.Vertices;
        var t = m.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side set by the winding order. These
            // shapes are convex and centred on the origin, so the centroid itself points outward
            // and a positive dot product means the face does too. A triangle of no area gives 0
            // and fails as well. The flat primitives are left out because their plane passes
            // through the origin, where the dot product is 0 whichever way they face.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{type} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Quad_and_plane_face_the_viewer_of_their_front()
    {
        // A private copy is needed here, since recalculating writes normals into the mesh and Get
        // hands out an instance shared with other users.
        var quad = PrimitiveMeshes.Create(PrimitiveType.Quad);
        quad.RecalculateNormals();
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var plane = PrimitiveMeshes.Create(PrimitiveType.Plane);
        plane.RecalculateNormals();
        Assert.All(plane.Normals, n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f));
    }

    [Fact]
    public void Recalculated_normals_of_a_cube_point_out_of_each_face()
    {
        var cube = PrimitiveMeshes.Create(PrimitiveType.Cube);
        // Keep the built-in normals before clearing them, so that the recalculated ones are
        // compared with values the method did not produce.
        var expected = cube.Normals;
        cube.Normals = [];
        cube.RecalculateNormals();
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], cube.Normals[i]) < 1e-5f, $"vertex {i}: {cube.Normals[i]}");
    }

    [Fact]
    public void Bounds_follow_the_vertices_and_every_change_bumps_the_version()
    {
        var mesh = new Mesh();
        var v0 = mesh.Version;
        // The extremes are spread over different vertices, so each axis has to be searched by
        // itself: X runs from -1 to 3, Y from -2 to 4 and Z from 1 to 5. No single vertex is the
        // minimum or the maximum corner.
        mesh.Vertices = [new(-1, 0, 2), new(3, -2, 5), new(0, 4, 1)];
        mesh.Triangles = [0, 1, 2];
        Assert.True(mesh.Version > v0);
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(-1, -2, 1), mesh.Bounds.Min);
        Assert.Equal(new Vector3(3, 4, 5), mesh.Bounds.Max);
        var v1 = mesh.Version;
        mesh.MarkChanged();
        Assert.True(mesh.Version > v1);
        // Two indices do not make a whole triangle, so the setter must refuse them.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, typeof(BoxCollider))]
    [InlineData(PrimitiveType.Sphere, typeof(SphereCollider))]
    [InlineData(PrimitiveType.Capsule, typeof(CapsuleCollider))]
    [InlineData(PrimitiveType.Plane, typeof(BoxCollider))]
    public void A_primitive_object_shows_its_mesh_and_can_carry_a_matching_collider(PrimitiveType type, Type collider)
    {
        using var s = new Engine.Tests.Core.TestScene();
        var plain = PrimitiveMeshes.CreateObject(type, s.Scene);
        // Filter and renderer both point at the shared mesh, not at a copy; editing it through one
        // object would change what the others show.
        Assert.Same(PrimitiveMeshes.Get(type), plain.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(PrimitiveMeshes.Get(type), plain.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Null(plain.GetComponent<Collider>());
        var solid = PrimitiveMeshes.CreateObject(type, s.Scene, withCollider: true);
        Assert.IsType(collider, solid.GetComponent<Collider>());
    }

    [Fact]
    public void Editing_a_copy_of_a_primitive_no_longer_counts_as_the_primitive()
    {
        var copy = PrimitiveMeshes.Create(PrimitiveType.Cube);
        // Only the shared instance carries its primitive type. A copy may be edited, so it reports
        // null even while its 24 vertices, four for each of six faces, still match the cube.
        Assert.Null(copy.Primitive);
        Assert.Equal(PrimitiveType.Cube, PrimitiveMeshes.Cube.Primitive);
        Assert.Equal(24, copy.VertexCount);
    }

    [Fact]
    public void Refilling_a_mesh_of_the_same_size_reuses_its_arrays_and_still_counts_as_a_change()
    {
        var mesh = new Mesh();
        Vector3[] quad = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0)];
        mesh.SetVertices(quad);
        mesh.SetTriangles([0, 1, 2, 2, 1, 3]);
        mesh.RecalculateNormals();
        // Hold on to the array references and the version, so that the second fill can show that
        // the same arrays were written again while the version still rose.
        var (vertices, triangles, normals, version) = (mesh.Vertices, mesh.Triangles, mesh.Normals, mesh.Version);

        Vector3[] moved = [new(0, 0, 1), new(0, 1, 1), new(1, 0, 1), new(1, 1, 1)];
        mesh.SetVertices(moved);
        mesh.SetTriangles([0, 1, 2, 2, 1, 3]);
        mesh.RecalculateNormals();
        Assert.Same(vertices, mesh.Vertices);
        Assert.Same(triangles, mesh.Triangles);
        Assert.Same(normals, mesh.Normals);
        Assert.Equal(moved, mesh.Vertices);
        Assert.True(mesh.Version > version);
        // Both triangles wind the same way: for the first, (0,1,0) x (1,0,0) = (0,0,-1). Moving
        // the quad along Z leaves that unchanged.
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));

        // A smaller fill must change the count as well; three vertices after four may not leave
        // the old fourth one showing.
        mesh.SetVertices(moved.AsSpan(0, 3));
        Assert.Equal(3, mesh.VertexCount);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
    }
}
