using Corvane.ZuntUtils;
using Engine;

namespace Delvrun;

/// <summary>
/// A large dirt cube. It may be dug when the shovel level reaches its dirt level; a dug voxel stays dug in later runs
/// (its flag is saved under its own key). Digging it reveals its child cubes (taken from <see cref="childCubes"/> then,
/// or the siblings that carry a <see cref="ChildVoxel"/>) and throws the burst of its level from the level's shared <see cref="burstEmitter"/>
/// (or plays one of the bursts a level made for it in <see cref="particlesHolder"/>).
/// </summary>
public sealed class Voxel : Behaviour, IVoxelDestroyable
{
    public int VoxelLevel;

    public DirtMaterialsSO? Materials;

    /// <summary>One burst per dirt level, as children in level order; may be empty.</summary>
    public SceneObject? particlesHolder;

    /// <summary>The level's shared dig particles: the burst is thrown from them when the cube is dug, made of nothing in advance.</summary>
    public Engine.ParticleSystem? burstEmitter;

    public int burstCount = 18;

    /// <summary>Where the cube's child cubes come from when it is dug; null for a cube without them (or with built ones).</summary>
    public ChildCubePool? childCubes;

    /// <summary>The key of the saved dug flag when the builder has worked it out already; else it is worked out at Awake.</summary>
    public string? SavedKey;

    // made when the first child cube is found: most cubes of a level never have any until they are dug
    private List<SceneObject>? voxelChilds;
    // the saved flag's key from Awake on; the flag's object is made only when asked for
    private string? key;
    private PersistentBool? hasBeenDestroyed;

    /// <summary>The materials given to the cube's renderer, which draws the first.</summary>
    public Material[] AppliedMaterials { get; private set; } = [];

    public IReadOnlyList<SceneObject> VoxelChilds => (IReadOnlyList<SceneObject>?)voxelChilds ?? [];

    /// <summary>The saved dug flag.</summary>
    public PersistentBool? HasBeenDestroyed => key == null ? null : hasBeenDestroyed ??= new PersistentBool(key, Preferences);

    protected override void Awake()
    {
        key = SavedKey ?? SceneObject.GetUniqueID();
        hasBeenDestroyed = null;
    }

    protected override void Start()
    {
        voxelChilds = null;
        var materials = Materials != null && VoxelLevel >= 0 && VoxelLevel < Materials.DirtLevels.Count
            ? Materials.DirtLevels[VoxelLevel].materials
            : [];
        AppliedMaterials = materials;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null && materials.Length > 0) renderer.Material = materials[0];

        var parent = Transform.Parent;
        if (parent != null)
        {
            foreach (var sibling in parent.Children)
            {
                var child = sibling.SceneObject.GetComponent<ChildVoxel>();
                if (child == null) continue;
                (voxelChilds ??= []).Add(sibling.SceneObject);
                child.VoxelLevel = VoxelLevel;
                if (materials.Length >= 2) child.SetMaterials([materials[1], materials[0]]);
            }
        }

        if (Preferences.GetInt(key!, 0) != 0) SceneObject.Destroy();
    }

    public bool CanDig() => (PlayerInventoryManager.Instance?.GetShovelLevel() ?? 0) >= VoxelLevel;

    public void PlayerDestroyVoxel()
    {
        Preferences.SetInt(key!, 1);
        // the pool shows the cubes it places (the voxel goes at once: it keeps no list of them)
        if (childCubes is { IsDestroyed: false } && Transform.Parent is { } cell)
        {
            childCubes.Place(this, cell, VoxelLevel);
            childCubes = null;
        }
        if (voxelChilds != null)
            foreach (var child in voxelChilds)
                if (!child.IsDestroyed && !child.IsPendingDestroy) child.SetActive(true);
        if (particlesHolder != null && !particlesHolder.IsDestroyed && VoxelLevel >= 0 && VoxelLevel < particlesHolder.Transform.ChildCount)
        {
            var burst = particlesHolder.Transform.GetChild(VoxelLevel);
            burst.SetParent(null, worldPositionStays: true);
            burst.SceneObject.SetActive(true);
        }
        else if (burstEmitter != null)
        {
            var level = Materials != null && VoxelLevel >= 0 && VoxelLevel < Materials.DirtLevels.Count ? Materials.DirtLevels[VoxelLevel].materials : [];
            var color = level.Length > 0 ? level[0].Color : System.Numerics.Vector4.One;
            DigBurst.Play(burstEmitter, Transform.Position, color, burstCount);
        }
        SceneObject.Destroy();
    }
}
