using System.Numerics;

namespace Engine.Raylib;

/// <summary>The six planes of a view, for skipping boxes that are out of sight.</summary>
internal readonly struct Frustum
{
    private readonly Vector4[] planes;

    /// <summary>Planes of a world-to-clip matrix in row-vector convention.</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
    }

    public bool Visible(Bounds b)
    {
        if (planes == null) return true;
        var min = b.Min;
        var max = b.Max;
        foreach (var p in planes)
        {
            var x = p.X >= 0 ? max.X : min.X;
            var y = p.Y >= 0 ? max.Y : min.Y;
            var z = p.Z >= 0 ? max.Z : min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0) return false;
        }
        return true;
    }
}
