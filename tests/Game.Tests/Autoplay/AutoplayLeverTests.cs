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
}
