using Engine;

namespace Corvane.Procedural.MarchingCubes;

/// <summary>The mesh set-up the marching-cubes grids share.</summary>
internal static class MarchingMeshes
{
    public const string MeshName = "ProceduralMesh";

    /// <summary>
    /// Adds a mesh filter and renderer when the object has none, gives the renderer the material, and returns the
    /// filter's mesh (a new, empty one when it has none). Indices are always 32-bit here.
    /// </summary>
    public static Mesh GetMesh(SceneObject owner, Material? material)
    {
        var filter = owner.GetComponent<MeshFilter>() ?? owner.AddComponent<MeshFilter>();
        var renderer = owner.GetComponent<MeshRenderer>() ?? owner.AddComponent<MeshRenderer>();
        renderer.Material = material;
        var mesh = filter.Mesh;
        if (mesh == null)
        {
            mesh = new Mesh(MeshName);
            filter.Mesh = mesh;
        }
        mesh.Name = MeshName;
        return mesh;
    }
}
