/// <summary>A dirt cube the digger can dig: asked first whether the current shovel may dig it, then dug.</summary>
public interface IVoxelDestroyable
{
    /// <summary>Digs this cube now.</summary>
    void PlayerDestroyVoxel();

    /// <summary>True when the player's shovel may dig this cube now.</summary>
    bool CanDig();
}
