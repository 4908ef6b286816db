using System.Numerics;
using Corvane.ZuntUtils;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// Gives the level's player a saved position, keyed by the level's own name so levels never share one. A saved
/// position inside a tile that is locked (never bought, or locked again by a replay) or inside a wall is refused.
/// </summary>
public static class SavePositionBuilder
{
    public static string NameFor(LevelBuildContext context) => "Player " + context.Scene.Name;

    public static void Build(LevelBuildContext context)
    {
        if (context.Player == null) return;
        var save = context.Player.AddComponent<SavePosition>();
        save.uniqueSavePositionName = NameFor(context);
        save.insideSolid = p => InsideLockedTile(context, p) || InsideWall(context, p);
    }

    /// <summary>Whether the digger's body at a place reaches into a tile that is not open.</summary>
    public static bool InsideLockedTile(LevelBuildContext context, Vector3 p)
    {
        var cs = context.CellSize;
        // a body resting against the tile's edge is not inside it
        var r = PlayerFactory.BodyRadius - 0.05f;
        var store = context.Scene.Runtime.Preferences;
        foreach (var tile in context.Tiles)
        {
            var f = tile.File;
            var inside = p.X + r > f.OriginX * cs && p.X - r < (f.OriginX + f.Width) * cs
                && p.Z + r > f.OriginZ * cs && p.Z - r < (f.OriginZ + f.Depth) * cs;
            if (!inside || f.Open) continue;
            // read from the store itself: the tile's manager may not have woken yet
            if (!new PersistentBool(tile.Manager.SceneObject.GetUniqueID(), store).Value) return true;
        }
        return false;
    }

    private static bool InsideWall(LevelBuildContext context, Vector3 p)
    {
        var runtime = context.Scene.Runtime;
        var walls = 1 << GameLayers.Walls(runtime);
        return runtime.Physics.OverlapSphere(p + new Vector3(0, 0.55f, 0), PlayerFactory.BodyRadius - 0.05f, walls, QueryTriggerInteraction.Ignore).Length > 0;
    }
}
