/*
 * Writes the same placed cube twice for each eye, once whole and once through
 * WriteFacingCubeFaces, and compares the triangles. The whole cube, filtered by which side of each
 * face the eye is on, gives the expected set. Triangles turns both outputs into comparable text
 * keys.
 */
using System.Numerics;
using Engine.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>The unit cube written with only its faces that turn to the eye: exactly the triangles culling would keep.</summary>
public sealed class MeshWriterTests
{
    /// <summary>
    /// Mirroring reverses the winding of the corners, and uneven scaling bends normals that are
    /// transformed like positions.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "in place", Matrix4x4.CreateTranslation(3, 0, -2) },
        { "turned", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 0.2f) * Matrix4x4.CreateTranslation(1, 2, 3) },
        { "mirrored", Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 1, 0) },
        { "stretched and turned", Matrix4x4.CreateScale(0.5f, 3, 1.5f) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(-4, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Only_the_faces_turned_to_the_eye_are_written_each_as_the_whole_cube_writes_it(string placement, Matrix4x4 world)
    {
        var cube = PrimitiveMeshes.Cube;
        Assert.True(MeshWriter.IsUnitCube(cube));
        Vector3[] eyes = [new(10, 7, -9), new(-6, -5, 4), new(0.2f, 30, 0.1f), new(2, 1, 12)];
        foreach (var eye in eyes)
        {
            var whole = new MeshWriter();
            whole.Write(cube, world, Vector4.One);
            // Only the sign matters, so any point of the face's plane will do and the first corner
            // is enough. A face seen exactly edge-on gives 0 and is left out.
            var expected = Triangles(whole).Where(t => Vector3.Dot(t.Normal, eye - t.A) > 0).Select(t => t.Key).ToHashSet();

            var facing = new MeshWriter();
            facing.WriteFacingCubeFaces(cube, world, Vector4.One, eye);
            var written = Triangles(facing).Select(t => t.Key).ToList();

            // From outside, a cube shows one to three faces of two triangles each. The mirrored
            // cube seen from (0.2, 30, 0.1) shows only its top, so 2. The lower bound also keeps
            // an empty comparison from passing.
            Assert.True(expected.Count is >= 2 and <= 6, $"{placement}: {expected.Count} triangles face {eye}");
            Assert.Equal(expected.Count, written.Count);
            Assert.All(written, k => Assert.Contains(k, expected));
        }
    }

    /// <summary>The written triangles: corners in order (rounded, as a key) and the normal of their first vertex.</summary>
    private static List<(string Key, Vector3 A, Vector3 Normal)> Triangles(MeshWriter w)
    {
        var p = w.WrittenPositions.ToArray();
        var n = w.WrittenNormals.ToArray();
        var idx = w.WrittenIndices.ToArray();
        var result = new List<(string, Vector3, Vector3)>();
        Vector3 At(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            // The corners stay in written order, so a triangle with reversed winding or another
            // starting corner gets a different key. Three decimals absorb small rounding
            // differences.
            var key = string.Join(" ", Enumerable.Range(0, 3).Select(k => At(p, idx[i + k])).Select(v => $"{v.X:F3},{v.Y:F3},{v.Z:F3}"));
            result.Add((key, At(p, idx[i]), At(n, idx[i])));
        }
        return result;
    }
}
