using Engine;

namespace Delvrun.Content.Levels;

/// <summary>Sits on a built level's root and keeps what the builder made, for the code that plays or reports on the level.</summary>
public sealed class BuiltLevel : Behaviour
{
    public LevelBuildContext? Context;

    /// <summary>Tiles bought or open now.</summary>
    public int TilesOpen => Context?.Tiles.Count(t => t.Manager.isEnabled) ?? 0;

    public int TilesTotal => Context?.Tiles.Count ?? 0;

    /// <summary>
    /// The level goes: its context lets go of the tiles and the census, which reach every cube. Whatever still holds the
    /// context a while (a closure of a piece, a stale singleton's object) then keeps a few objects, not the level.
    /// </summary>
    protected override void OnDestroy() => Context?.Release();
}
