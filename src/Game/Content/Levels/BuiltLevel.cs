using Engine;

namespace Delvrun.Content.Levels;

/// <summary>Sits on a built level's root and keeps what the builder made, for the code that plays or reports on the level.</summary>
public sealed class BuiltLevel : Behaviour
{
    public LevelBuildContext? Context;

    /// <summary>Tiles bought or open now.</summary>
    public int TilesOpen => Context?.Tiles.Count(t => t.Manager.isEnabled) ?? 0;

    public int TilesTotal => Context?.Tiles.Count ?? 0;
}
