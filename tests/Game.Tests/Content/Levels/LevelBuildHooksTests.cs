/*
 * Checks that a caller can replace how one kind of piece is built and can add its own camera and
 * extras steps. The hooks write to one list in place of building, so the list shows both which
 * hook ran and in what order.
 */
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Content.Levels;

public sealed class LevelBuildHooksTests
{
    private const string Level = """
        level Hooks
        tile Start
          at 0 0
          open
          dirt
            0..
            ...
          pieces
            .kD
            @..
        """;

    [Fact]
    public void Pieces_go_to_the_builder_registered_for_their_kind_and_the_camera_and_extras_hooks_run_after_the_player()
    {
        var hooks = LevelBuildHooks.CreateDefault();
        var seen = new List<string>();
        // The "with" copy changes only Build and keeps the rest of the Key entry. The key stands
        // in the upper of two rows, hence 1,1.
        hooks.Pieces.Replace(hooks.Pieces[PieceKind.Key] with { Build = (c, tile, piece) => seen.Add($"key {piece.X},{piece.Z} in {tile.File.Name}") });
        // Records whether the player already exists when the camera step runs.
        hooks.Camera = c => seen.Add("camera, player " + (c.Player != null));
        hooks.Extras.Add(c => seen.Add("extra"));
        var store = new MemoryPreferenceStore();
        var assets = Game.Tests.Harness.DigAssets(store);

        using var h = new Game.Tests.Harness(scene => LevelBuilder.Build(scene, LevelFileParser.Parse(Level, "hooks.level"), assets, hooks), store);

        // the door goes to its own builder, which the test leaves in place
        Assert.Equal(["key 1,1 in Start", "camera, player True", "extra"], seen);
        Assert.NotNull(h.Runtime.Scenes.FindObjectOfType<BuiltLevel>());
    }
}
