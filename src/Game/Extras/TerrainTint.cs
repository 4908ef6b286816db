using System.Numerics;
using Engine;

namespace Delvrun.Extras;

/// <summary>
/// Colours a terrain mesh by the way its surface faces: grass where it faces up, earth on the slopes and walls,
/// darker rock underneath. It colours again whenever the mesh changes.
/// </summary>
public class TerrainTint : Behaviour
{
    public Vector4 top = new(0.42f, 0.78f, 0.33f, 1f);
    public Vector4 side = new(0.72f, 0.5f, 0.3f, 1f);
    public Vector4 under = new(0.5f, 0.42f, 0.38f, 1f);

    private MeshFilter? filter;
    private int seenVersion = -1;
    private Engine.Mesh? seenMesh;

    protected override void LateUpdate()
    {
        filter ??= GetComponent<MeshFilter>();
        var mesh = filter?.Mesh;
        if (mesh == null || (ReferenceEquals(mesh, seenMesh) && mesh.Version == seenVersion)) return;
        var normals = mesh.Normals;
        var colors = mesh.Colors.Length == normals.Length ? mesh.Colors : new Vector4[normals.Length];
        for (var i = 0; i < normals.Length; i++)
        {
            var up = normals[i].Y;
            colors[i] = up >= 0
                ? Vector4.Lerp(side, top, Math.Clamp((up - 0.55f) / 0.3f, 0f, 1f))
                : Vector4.Lerp(side, under, Math.Clamp(-up / 0.6f, 0f, 1f));
        }
        mesh.Colors = colors;
        seenMesh = mesh;
        seenVersion = mesh.Version;
    }
}
