using System.Collections;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// The GPU meshes that one written mesh or batch was cut into, each with the room its buffers were made with, so
/// that a refill of the same size or smaller updates the buffers in place. Only <see cref="MeshWriter"/> changes it.
/// </summary>
internal sealed class GpuMeshes : IEnumerable<RlMesh>
{
    // room for one mesh from the start (most hold one): the first upload into a new list allocates nothing
    private readonly List<RlMesh> meshes = new(1);
    private readonly List<(int Vertices, int Indices)> room = new(1);

    public int Count => meshes.Count;

    public RlMesh this[int i] => meshes[i];

    /// <summary>The vertices and indices the buffers of mesh <paramref name="i"/> can hold.</summary>
    public (int Vertices, int Indices) Room(int i) => room[i];

    internal void Set(int i, RlMesh mesh, (int Vertices, int Indices) capacity)
    {
        if (i == meshes.Count)
        {
            meshes.Add(mesh);
            room.Add(capacity);
            return;
        }
        meshes[i] = mesh;
        room[i] = capacity;
    }

    internal void RemoveAt(int i)
    {
        meshes.RemoveAt(i);
        room.RemoveAt(i);
    }

    public List<RlMesh>.Enumerator GetEnumerator() => meshes.GetEnumerator();
    IEnumerator<RlMesh> IEnumerable<RlMesh>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
