using Engine;

namespace Delvrun;

/// <summary>A smaller cube next to a voxel, revealed when the voxel is dug. It takes the voxel's level; nothing of it is saved.</summary>
public sealed class ChildVoxel : Behaviour, IVoxelDestroyable
{
    public int VoxelLevel;

    private bool hasBeenDestroyed;

    /// <summary>The two materials given by the voxel; the renderer draws the first.</summary>
    public Material[] AppliedMaterials { get; private set; } = [];

    public bool HasBeenDestroyed() => hasBeenDestroyed;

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
        SceneObject.Destroy();
    }
}
