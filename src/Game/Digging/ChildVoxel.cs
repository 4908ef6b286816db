using Engine;

namespace Delvrun;

/// <summary>A smaller cube next to a voxel, revealed when the voxel is dug. It takes the voxel's level; nothing of it is saved.</summary>
public sealed class ChildVoxel : Behaviour, IVoxelDestroyable
{
    public int VoxelLevel;

    /// <summary>The pool it came from and goes back to when dug, or null for a cube built with its voxel.</summary>
    public ChildCubePool? pool;

    private bool hasBeenDestroyed;

    /// <summary>The voxel whose cell it stands in now (a pooled cube serves one voxel after another).</summary>
    public Voxel? Owner { get; private set; }

    /// <summary>The two materials given by the voxel; the renderer draws the first.</summary>
    public Material[] AppliedMaterials { get; private set; } = [];

    public bool HasBeenDestroyed() => hasBeenDestroyed;

    /// <summary>Makes a pooled cube new for the voxel it now stands beside.</summary>
    internal void Reset(Voxel owner, int level, Material[] materials)
    {
        Owner = owner;
        VoxelLevel = level;
        hasBeenDestroyed = false;
        SetMaterials(materials);
    }

    internal void SetMaterials(Material[] materials)
    {
        AppliedMaterials = materials;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null && materials.Length > 0) renderer.Material = materials[0];
    }

    public bool CanDig() => (PlayerInventoryManager.Instance?.GetShovelLevel() ?? 0) >= VoxelLevel;

    public void PlayerDestroyVoxel()
    {
        hasBeenDestroyed = true;
        if (pool is { IsDestroyed: false }) pool.Return(this);
        else SceneObject.Destroy();
    }
}
