using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// Keeps the player out of a locked tile: the tile-wide solid box is on exactly while the tile's maze is hidden. The
/// box starts off so a player standing in an open tile is never pushed out before the tiles have set themselves up,
/// and it goes off the moment a tile opens while the locked look still shows for its last second.
/// </summary>
public sealed class LockedBlocker : Behaviour
{
    public SceneObject? maze;
    public Collider? block;

    protected override void Update()
    {
        if (block == null || maze == null) return;
        var locked = !maze.ActiveInHierarchy;
        if (block.Enabled != locked) block.Enabled = locked;
    }
}
