using System.Numerics;
using Delvrun.Content;
using Engine;

namespace Delvrun;

/// <summary>
/// The smaller cubes a dug voxel leaves (<see cref="ChildVoxel"/>), made when a voxel that has them is first dug
/// rather than with the level, and kept for the next voxel once they are dug in turn. The pooled cubes wait inactive
/// under this object.
/// </summary>
public sealed class ChildCubePool : Behaviour
{
    /// <summary>Where the cubes sit in their cell, in cell sizes; each turned a little more than the one before.</summary>
    public static readonly Vector3[] Spots = [new(-0.25f, -0.27f, -0.25f), new(0.25f, -0.27f, 0.2f), new(-0.2f, -0.27f, 0.25f), new(0.05f, 0.2f, -0.05f)];

    public DirtMaterialsSO? materials;
    public float cellSize = 1f;

    /// <summary>
    /// Cubes made ahead when the level starts (not while it is built, see <see cref="ChildCubeStocker"/>), so that
    /// digging in play takes cubes made before; past them a dig makes more.
    /// The level sets it from its cubes that have child cubes (<see cref="PlayRoom"/>).
    /// </summary>
    public int stock;

    private readonly Stack<ChildVoxel> free = [];
    private readonly List<SceneObject> placed = new(Spots.Length);

    // the child cubes' two materials of each dirt level, made once: every cube of a level shares them
    private Material[]?[] pairs = [];

    /// <summary>Cubes made so far (in use or waiting).</summary>
    public int Made { get; private set; }

    /// <summary>Makes the cubes of the stock not made yet.</summary>
    public void MakeAhead()
    {
        while (Made < stock) free.Push(Make());
        // and the material pairs of every dirt level, which the cubes of a level share
        if (materials == null) return;
        for (var level = 0; level < materials.DirtLevels.Count; level++)
            if (materials.DirtLevels[level].materials is { Length: >= 2 } levels) PairOf(level, levels);
    }

    /// <summary>
    /// Puts a voxel's child cubes in its cell, of its dirt level, and shows them; returns them in a list of the pool's,
    /// filled again by the next call.
    /// </summary>
    public IReadOnlyList<SceneObject> Place(Voxel owner, Transform cell, int level)
    {
        var levels = materials != null && level >= 0 && level < materials.DirtLevels.Count ? materials.DirtLevels[level].materials : [];
        var pair = levels.Length >= 2 ? PairOf(level, levels) : [];
        placed.Clear();
        for (var i = 0; i < Spots.Length; i++)
        {
            var child = free.Count > 0 ? free.Pop() : Make();
            var so = child.SceneObject;
            so.Transform.SetParent(cell, worldPositionStays: false);
            so.Transform.LocalPosition = Spots[i] * cellSize;
            so.Transform.LocalScale = new Vector3(0.45f * cellSize);
            so.Transform.LocalEulerAngles = new Vector3(0, i * 23f, 0);
            child.Reset(owner, level, pair);
            if (levels.Length == 1) so.GetComponent<MeshRenderer>()!.Material = levels[0];
            placed.Add(so);
        }
        foreach (var so in placed) so.SetActive(true);
        return placed;
    }

    private Material[] PairOf(int level, Material[] levels)
    {
        if (level >= pairs.Length) Array.Resize(ref pairs, level + 1);
        var pair = pairs[level];
        if (pair == null || pair[0] != levels[1] || pair[1] != levels[0]) pairs[level] = pair = [levels[1], levels[0]];
        return pair;
    }

    /// <summary>Takes back a dug child cube: it waits, inactive, for the next voxel.</summary>
    public void Return(ChildVoxel child)
    {
        var so = child.SceneObject;
        so.SetActive(false);
        so.Transform.SetParent(Transform, worldPositionStays: false);
        free.Push(child);
    }

    private ChildVoxel Make()
    {
        var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, Transform, null, "Child Cube");
        so.SetActive(false);
        so.Layer = GameLayers.DirtLayer;
        so.GetComponent<MeshRenderer>()!.Static = true;
        so.AddComponent<BoxCollider>();
        // the size it takes in a cell, so the collider's shape readied below is the one it joins with
        so.Transform.LocalScale = new Vector3(0.45f * cellSize);
        var child = so.AddComponent<ChildVoxel>();
        child.pool = this;
        Made++;
        // its collider is readied at once, so its first time in the world adds nothing
        Runtime.Physics.Prepare(so);
        return child;
    }
}
