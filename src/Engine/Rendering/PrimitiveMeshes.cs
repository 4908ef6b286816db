using System.Numerics;

namespace Engine;

/// <summary>
/// The built-in meshes, sized as usual: a cube of side 1, a sphere of diameter 1, a cylinder and a capsule of height 2
/// and diameter 1, a plane of 10 by 10 facing up, and a quad of 1 by 1 facing -Z. The shared meshes must not be edited;
/// <see cref="Create"/> makes a private copy.
/// </summary>
public static class PrimitiveMeshes
{
    private static readonly Lazy<Mesh> cube = new(() => Mark(BuildCube(), PrimitiveType.Cube));
    private static readonly Lazy<Mesh> sphere = new(() => Mark(BuildSphere(24, 16), PrimitiveType.Sphere));
    private static readonly Lazy<Mesh> cylinder = new(() => Mark(BuildCylinder(24), PrimitiveType.Cylinder));
    private static readonly Lazy<Mesh> capsule = new(() => Mark(BuildCapsule(24, 8), PrimitiveType.Capsule));
    private static readonly Lazy<Mesh> plane = new(() => Mark(BuildPlane(10), PrimitiveType.Plane));
    private static readonly Lazy<Mesh> quad = new(() => Mark(BuildQuad(), PrimitiveType.Quad));

    public static Mesh Cube => cube.Value;
    public static Mesh Sphere => sphere.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Capsule => capsule.Value;
    public static Mesh Plane => plane.Value;
    public static Mesh Quad => quad.Value;

    /// <summary>The shared mesh of a primitive.</summary>
    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Plane => Plane,
        _ => Quad,
    };

    /// <summary>A fresh copy of a primitive's mesh that may be edited.</summary>
    public static Mesh Create(PrimitiveType type)
    {
        var src = Get(type);
        var m = new Mesh(src.Name)
        {
            Vertices = (Vector3[])src.Vertices.Clone(),
            Normals = (Vector3[])src.Normals.Clone(),
            Colors = (Vector4[])src.Colors.Clone(),
            UV = (Vector2[])src.UV.Clone(),
            Triangles = (int[])src.Triangles.Clone(),
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Makes a scene object that shows a primitive: a mesh filter and a mesh renderer with the material, and when
    /// <paramref name="withCollider"/> is set a collider of the same shape (a capsule for the cylinder, a thin box for
    /// the plane and the quad).
    /// </summary>
    public static SceneObject CreateObject(PrimitiveType type, Scene scene, Material? material = null, string? name = null, bool withCollider = false)
        => Dress(new SceneObject(name ?? type.ToString(), scene), type, material, withCollider);

    /// <summary>Makes a primitive object as a child of a transform.</summary>
    public static SceneObject CreateObject(PrimitiveType type, Transform parent, Material? material = null, string? name = null, bool withCollider = false)
        => Dress(new SceneObject(name ?? type.ToString(), parent), type, material, withCollider);

    private static SceneObject Dress(SceneObject so, PrimitiveType type, Material? material, bool withCollider)
    {
        so.AddComponent<MeshFilter>().Mesh = Get(type);
        so.AddComponent<MeshRenderer>().Material = material;
        if (!withCollider) return so;
        switch (type)
        {
            case PrimitiveType.Cube: so.AddComponent<BoxCollider>(); break;
            case PrimitiveType.Sphere: so.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Capsule or PrimitiveType.Cylinder: so.AddComponent<CapsuleCollider>(); break;
            case PrimitiveType.Plane: so.AddComponent<BoxCollider>().Size = new Vector3(10, 0.01f, 10); break;
            default: so.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.01f); break;
        }
        return so;
    }

    private static Mesh Mark(Mesh m, PrimitiveType type)
    {
        m.RecalculateBounds();
        m.Primitive = type;
        return m;
    }

    private sealed class Builder
    {
        public readonly List<Vector3> V = [];
        public readonly List<Vector3> N = [];
        public readonly List<Vector2> T = [];
        public readonly List<int> I = [];

        public int Add(Vector3 v, Vector3 n, Vector2 t)
        {
            V.Add(v);
            N.Add(n);
            T.Add(t);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle whose front (clockwise seen from <paramref name="outward"/>) faces that way.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            I.Add(a);
            I.Add(b);
            I.Add(c);
        }

        public Mesh Build(string name)
        {
            var colors = new Vector4[V.Count];
            Array.Fill(colors, Vector4.One);
            return new Mesh(name) { Vertices = V.ToArray(), Normals = N.ToArray(), UV = T.ToArray(), Colors = colors, Triangles = I.ToArray() };
        }
    }

    // Face order of the cube: +X, -X, +Y, -Y, +Z, -Z; four vertices each, so face f starts at vertex 4f.
    internal static readonly Vector3[] CubeFaceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    private static Mesh BuildCube()
    {
        var b = new Builder();
        foreach (var n in CubeFaceNormals)
        {
            // two axes spanning the face, chosen so (u, v) reads like the face seen from outside
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var c = n * 0.5f;
            var i0 = b.Add(c - right * 0.5f - up * 0.5f, n, new Vector2(0, 1));
            var i1 = b.Add(c + right * 0.5f - up * 0.5f, n, new Vector2(1, 1));
            var i2 = b.Add(c + right * 0.5f + up * 0.5f, n, new Vector2(1, 0));
            var i3 = b.Add(c - right * 0.5f + up * 0.5f, n, new Vector2(0, 0));
            b.Tri(i0, i1, i2, n);
            b.Tri(i0, i2, i3, n);
        }
        return b.Build("Cube");
    }

    private static Mesh BuildSphere(int segments, int rings)
    {
        var b = new Builder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Grid(b, rings, segments, 0);
        return b.Build("Sphere");
    }

    /// <summary>Triangles between rows of (segments + 1) vertices, facing away from the axis.</summary>
    private static void Grid(Builder b, int rows, int segments, int start)
    {
        for (var r = 0; r < rows; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * (segments + 1) + s;
                var c = a + segments + 1;
                var outward = b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1];
                if (r != 0 || b.V[a] != b.V[a + 1]) b.Tri(a, c, a + 1, outward);
                if (r != rows - 1 || b.V[c] != b.V[c + 1]) b.Tri(a + 1, c, c + 1, outward);
            }
    }

    private static Mesh BuildCylinder(int segments)
    {
        var b = new Builder();
        for (var ring = 0; ring < 2; ring++)
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Add(n * 0.5f + new Vector3(0, ring == 0 ? 1 : -1, 0), n, new Vector2((float)s / segments, ring));
            }
        Grid(b, 1, segments, 0);
        foreach (var y in new[] { 1f, -1f })
        {
            var n = new Vector3(0, y, 0);
            var centre = b.Add(n, n, new Vector2(0.5f, 0.5f));
            var first = b.V.Count;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var p = new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f);
                b.Add(p, n, new Vector2(0.5f + p.X, 0.5f + p.Z));
            }
            for (var s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1, n);
        }
        return b.Build("Cylinder");
    }

    private static Mesh BuildCapsule(int segments, int capRings)
    {
        var b = new Builder();
        var rows = capRings * 2 + 1;
        // a sphere split at the equator and pulled apart by 1 unit: the cylinder part is the row between the halves
        for (var r = 0; r <= rows; r++)
        {
            var top = r <= capRings;
            var phi = MathF.PI / 2 * (top ? (float)r / capRings : 1 + (float)(r - capRings - 1) / capRings);
            var offset = top ? 0.5f : -0.5f;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f + new Vector3(0, offset, 0), n, new Vector2((float)s / segments, (float)r / rows));
            }
        }
        Grid(b, rows, segments, 0);
        return b.Build("Capsule");
    }

    private static Mesh BuildPlane(int cells)
    {
        var b = new Builder();
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                b.Add(new Vector3(x - cells / 2f, 0, z - cells / 2f), Vector3.UnitY, new Vector2(1 - (float)x / cells, 1 - (float)z / cells));
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var a = z * (cells + 1) + x;
                b.Tri(a, a + cells + 1, a + 1, Vector3.UnitY);
                b.Tri(a + 1, a + cells + 1, a + cells + 2, Vector3.UnitY);
            }
        return b.Build("Plane");
    }

    private static Mesh BuildQuad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        var i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        var i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        var i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        var i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        b.Tri(i0, i1, i2, n);
        b.Tri(i0, i2, i3, n);
        return b.Build("Quad");
    }
}
