using Corvane.Levels;
using Delvrun;
using Delvrun.Content.Levels;
using Delvrun.Puzzles;
using Engine;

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
        using var runtime = Boot(new MemoryPreferenceStore(), path);
        var putBack = false;
        var won = PlayUntilWon(runtime, 60 * 60, () =>
        {
            if (putBack || runtime.Scenes.FindObjectOfType<PortalDoorManager>() is not { IsUnlocked: true }) return;
            if (runtime.Scenes.FindObjectOfType<Delvrun.Autoplay>() is not { Doing: "None" }) return;
            var lever = runtime.Scenes.FindObjectOfType<SwitchLeverManager>()!;
            Assert.True(lever.isOpen);
            PlayerInventoryManager.Instance!.Transform.Position = lever.Transform.Position + new System.Numerics.Vector3(-0.3f, 0, 0);
            putBack = true;
        });
        Assert.True(putBack, "the portal was never lit");
        Assert.True(won, "the level was not won once the lever was flipped back off under the player");
    }

    [Fact]
    public void Paths_keep_off_the_cells_round_a_lever_so_leaving_it_does_not_flip_it_back()
    {
        // a generated room, played with a strong shovel: the way from the lever to the crystal behind its door turned by
        // the lever's corner, whose volume flipped the lever back off on the way (again and again in its own level)
        var path = Path.Combine(folder, "Lever Room.level");
        File.WriteAllText(path, """
            level Lever Room
            tile Start
              at 0 0
              open
              dirt
                .223d3.33d233333
                .d3333332322..32
                .333332d33d23.c2
                .333333333c3322d
                .3.233333.322.32
                .333d3......3..c
                .c23..2.....c233
                .333323......2c3
                .d..33d.....3d3d
                .3.3333.....333d
                .d322d333.2..d33
                .2333233333...32
                .332233233d23332
              pieces
                ....g.C....g.g..
                .............gG.
                ...g....g.......
                ................
                ..A.g...........
                .gg.g..##B##....
                @....g.#...#....
                ...g.g.#.E.#....
                .......#...#....
                .......#####....
                .g....g.........
                ......g..G.....g
                P.....g..gg.....
              legend
                A shovel level=4
                B switchdoor
                C lever doors=B
                E activator kind=2
                P portal locks=2
            """);
        var store = new MemoryPreferenceStore();
        store.SetInt("Corvane.Upgrader.ShovelLevel", 5);
        using var runtime = Boot(store, path);
        var flips = 0;
        void Flipped(bool on) => flips++;
        SwitchLeverManager.OnAnyLeverFlipped += Flipped;
        var won = PlayUntilWon(runtime, 60 * 120);
        SwitchLeverManager.OnAnyLeverFlipped -= Flipped;
        Assert.True(won);
        Assert.Equal(1, flips);
    }

    private static EngineRuntime Boot(MemoryPreferenceStore store, string path)
    {
        var runtime = new EngineRuntime(store, seed: 3);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        GameScenes.Register(runtime, new GameOptions { Autoplay = true });
        var name = Path.GetFileNameWithoutExtension(path);
        runtime.Scenes.Register(name, LevelScenes.FirstBuildIndex, scene => LevelScenes.BuildFromFile(scene, path));
        runtime.Scenes.LoadImmediately(name);
        return runtime;
    }

    /// <summary>Steps until the level is won or the frames run out, calling <paramref name="each"/> after each frame.</summary>
    private static bool PlayUntilWon(EngineRuntime runtime, int frames, Action? each = null)
    {
        var won = false;
        void Won() => won = true;
        LevelEvents.OnWinLevel += Won;
        try
        {
            for (var i = 0; i < frames && !won; i++)
            {
                runtime.Step(1f / 60f);
                each?.Invoke();
            }
        }
        finally
        {
            LevelEvents.OnWinLevel -= Won;
        }
        return won;
    }
}
