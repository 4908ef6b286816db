using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// What other parts of the game add to every level scene: the piece kinds a level file may use, each with its builder
/// (keys, doors, levers, the portal, shovels…), the camera rig, and extras that run once the level is built (HUD,
/// tutorial…). One per runtime, in its services; each subsystem registers its piece kinds once when it is made, and
/// later code replaces or adds to them. The level files of the runtime are read with these pieces.
/// </summary>
public sealed class LevelBuildHooks
{
    public PieceRegistry Pieces { get; } = new();

    /// <summary>Builds the camera that follows the player.</summary>
    public Action<LevelBuildContext> Camera { get; set; } = LevelBuilder.DefaultCamera;

    /// <summary>Run in order after the level, the player and the camera are built.</summary>
    public List<Action<LevelBuildContext>> Extras { get; } = [];

    public static LevelBuildHooks Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(CreateDefault);

    public static LevelBuildHooks CreateDefault()
    {
        var hooks = new LevelBuildHooks();
        LevelBuilder.Register(hooks);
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
        hooks.Extras.Add(LevelReplay.Build);
        hooks.Extras.Add(EndlessLookahead.Build);
        hooks.Extras.Add(PlayRoom.Build);
        return hooks;
    }
}
