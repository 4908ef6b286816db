using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// What other parts of the game add to every level scene: builders of pieces by kind (keys, doors, levers, the portal,
/// shovels…), the camera rig, and extras that run once the level is built (HUD, tutorial…). One per runtime, in its
/// services; the builder's own pieces are registered when it is made, and later code replaces or adds to them.
/// </summary>
public sealed class LevelBuildHooks
{
    public Dictionary<PieceKind, PieceBuilder> Pieces { get; } = [];

    /// <summary>Builds the camera that follows the player.</summary>
    public Action<LevelBuildContext> Camera { get; set; } = LevelBuilder.DefaultCamera;

    /// <summary>Run in order after the level, the player and the camera are built.</summary>
    public List<Action<LevelBuildContext>> Extras { get; } = [];

    public static LevelBuildHooks Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(CreateDefault);

    public static LevelBuildHooks CreateDefault()
    {
        var hooks = new LevelBuildHooks();
        EconomyPieces.Register(hooks);
        ShovelUpgradePiece.Register(hooks);
        Puzzles.PuzzlePieces.Register(hooks);
        hooks.Extras.Add(LevelHud.Build);
        hooks.Extras.Add(UpgradeHUDBuilder.Build);
        hooks.Extras.Add(FootprintBuilder.Build);
        hooks.Extras.Add(CameraManagerBuilder.Build);
        hooks.Extras.Add(SavePositionBuilder.Build);
        hooks.Extras.Add(LevelFlow.Build);
        hooks.Extras.Add(OccluderFade.Build);
        return hooks;
    }
}
