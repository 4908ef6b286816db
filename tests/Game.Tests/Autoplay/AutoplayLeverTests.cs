using Corvane.Levels;
using Delvrun;
using Delvrun.Puzzles;
using Engine;
using Delvrun.Content.Levels;

namespace Game.Tests.Autoplay;

public sealed class AutoplayLeverTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("delvrun-lever-").FullName;

    public void Dispose()
    {
        StaticState.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Holding_a_key_for_a_door_out_of_reach_it_pulls_the_lever_that_opens_the_way()
    {
        // the key door stands behind a lever gate: with the key in hand the door is out of reach until the lever is pulled
        var path = Path.Combine(folder, "Lever Key.level");
        File.WriteAllText(path, """
            level Lever Key
            tile Start
              at 0 0
              open
              dirt
                .......
                .......
                .......
                .......
                .......
              pieces
                ...P...
                ###D###
                .......
                ###W###
                @ka.L..
              legend
                L lever doors=W
                W switchdoor
                a activator kind=0
                P portal locks=0
            """);
        var row = LevelTools.Validate(path, Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.True(row.Won, row.Note);
        Assert.InRange(row.Seconds, 1f, 60f);
    }

    [Fact]
    public void A_lever_flipped_back_off_under_the_player_is_stepped_out_of_and_flipped_again()
    {
        // the lever opens the way to the portal; once the portal is lit and the autoplay waits for it, the player is
        // put onto the lever (as a corner cut close by it does), which flips it off with the player inside its volume
        var path = Path.Combine(folder, "Lever Back.level");
        File.WriteAllText(path, """
            level Lever Back
            tile Start
              at 0 0
              open
              dirt
                .......
                .......
                .......
                .......
              pieces
                ...P...
                ###W###
                .......
                @a..L..
              legend
                L lever doors=W
                W switchdoor
                a activator kind=0
                P portal locks=0
            """);
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 3);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        GameScenes.Register(runtime, new GameOptions { Autoplay = true });
        runtime.Scenes.Register("Lever Back", LevelScenes.FirstBuildIndex, scene => LevelScenes.BuildFromFile(scene, path));
        var won = false;
        void Won() => won = true;
        LevelEvents.OnWinLevel += Won;
        runtime.Scenes.LoadImmediately("Lever Back");
        var putBack = false;
        for (var i = 0; i < 60 * 60 && !won; i++)
        {
            runtime.Step(1f / 60f);
            if (putBack || runtime.Scenes.FindObjectOfType<PortalDoorManager>() is not { IsUnlocked: true }) continue;
            if (runtime.Scenes.FindObjectOfType<Delvrun.Autoplay>() is not { Doing: "None" }) continue;
            var lever = runtime.Scenes.FindObjectOfType<SwitchLeverManager>()!;
            Assert.True(lever.isOpen);
            PlayerInventoryManager.Instance!.Transform.Position = lever.Transform.Position + new System.Numerics.Vector3(-0.3f, 0, 0);
            putBack = true;
        }
        LevelEvents.OnWinLevel -= Won;
        Assert.True(putBack, "the portal was never lit");
        Assert.True(won, "the level was not won once the lever was flipped back off under the player");
    }
}
