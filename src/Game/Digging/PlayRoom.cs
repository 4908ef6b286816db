using Delvrun.Content.Levels;
using Delvrun.Puzzles;

namespace Delvrun;

/// <summary>
/// Makes room, when a level is built, for what its play adds the first time, so that nothing grows in the middle of
/// play: the store's saved flags of its pieces (a cube dug, a gem taken, a tile bought, a door opened…), the stock
/// of child cubes its dug cubes take and the room in their cells for them.
/// </summary>
public static class PlayRoom
{
    /// <summary>Keys beyond the pieces' own: the level's counters, lessons, the chapter's figures.</summary>
    public const int SpareKeys = 64;

    /// <summary>Cubes whose child cubes the pool makes ahead at most (each takes four).</summary>
    public const int CubesAhead = 8;

    public static void Build(LevelBuildContext context)
    {
        var census = context.Census;
        var voxels = census.Of<Voxel>();
        // a cube saves one flag; the other pieces one or two each
        var keys = voxels.Length + SpareKeys
            + 2 * (census.Count<GemManager>() + census.Count<ChestManager>() + census.Count<MazeManager>()
                + census.Count<BuyAreaManager>() + census.Count<ShovelUpgrade>() + census.Count<CoinGiver>()
                + census.Count<DoorKeyManager>() + census.Count<DoorManager>() + census.Count<SwitchLeverManager>()
                + census.Count<SwitchDoorManager>() + census.Count<PortalDoorManager>() + census.Count<PortalActivatorManager>());
        context.Scene.Runtime.Preferences.Reserve(keys);
        if (context.ChildCubes is { } pool)
        {
            var withChildren = 0;
            foreach (var v in voxels)
            {
                if (v.childCubes != pool) continue;
                withChildren++;
                // the cell takes the cubes when the voxel is dug
                v.Transform.Parent?.MakeRoomForChildren(ChildCubePool.Spots.Length);
            }
            pool.stock = ChildCubePool.Spots.Length * Math.Min(withChildren, CubesAhead);
            if (pool.stock > 0) context.Root.AddComponent<ChildCubeStocker>().pool = pool;
        }
    }
}
