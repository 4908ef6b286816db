using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Sorts the triangles of a mesh made only of axis-aligned faces (a block chunk) by the way they face: +X, -X, +Y,
/// -Y, +Z, -Z, with the span of planes each group lies on. A group whose every plane has the eye behind it cannot be
/// seen and need not be drawn. A mesh with any other triangle is left whole.
/// </summary>
internal sealed class FaceDirections
{
    public readonly List<int>[] Groups = [[], [], [], [], [], []];
    public readonly float[] Min = new float[6];
    public readonly float[] Max = new float[6];

    /// <summary>Sorts the mesh's triangles; false (and the groups meaningless) when a triangle is not axis-aligned.</summary>
    public bool Sort(Engine.Mesh mesh)
    {
        foreach (var g in Groups) g.Clear();
        Array.Fill(Min, float.MaxValue);
        Array.Fill(Max, float.MinValue);
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        if (tri.Length < 3) return false;
        for (var i = 0; i + 2 < tri.Length; i += 3)
        {
            Vector3 a = v[tri[i]], b = v[tri[i + 1]], c = v[tri[i + 2]];
            int axis;
            if (a.X == b.X && a.X == c.X) axis = 0;
            else if (a.Y == b.Y && a.Y == c.Y) axis = 1;
            else if (a.Z == b.Z && a.Z == c.Z) axis = 2;
            else return false;
            // the front of a triangle is the side its (b - a) x (c - a) points to
            var normal = Vector3.Cross(b - a, c - a);
            var component = axis == 0 ? normal.X : axis == 1 ? normal.Y : normal.Z;
            if (component == 0) return false;
            var direction = axis * 2 + (component > 0 ? 0 : 1);
            var plane = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            Groups[direction].Add(i);
            Min[direction] = MathF.Min(Min[direction], plane);
            Max[direction] = MathF.Max(Max[direction], plane);
        }
        return true;
    }
}
