using System.Text.Json;

namespace Delvrun.Tests;

/// <summary>The autoplay through the real executable: it buys every tile of the first level, and the next run keeps them.</summary>
public class AutoplayRunTests
{
    private static JsonElement Report(string dir, string name, params string[] args) => Executable.HeadlessReport(dir, name, args);

    [Fact]
    public void The_autoplay_buys_every_tile_of_level_1_and_a_second_run_keeps_the_dug_cubes_and_bought_tiles()
    {
        var dir = Executable.TempDir();
        // long enough to buy every tile, short of walking through the portal into the next level
        var first = Report(dir, "first.json", "--scene", "Level 1", "--autoplay", "--frames", "1700");
        Assert.Equal("Level 1", first.GetProperty("scene").GetString());
        var total = first.GetProperty("tilesTotal").GetInt32();
        Assert.True(total > 0);
        Assert.Equal(total, first.GetProperty("tilesBought").GetInt32());
        Assert.True(first.GetProperty("cubesDug").GetInt32() > 0);
        Assert.Equal(0, first.GetProperty("errorLines").GetInt32());
        var left = first.GetProperty("cubesLeft").GetInt32();

        var second = Report(dir, "second.json", "--scene", "Level 1", "--frames", "60");
        Assert.Equal(total, second.GetProperty("tilesBought").GetInt32());
        // the player comes back where it stood and may dig what it stands against there
        var dugAgain = second.GetProperty("cubesDug").GetInt32();
        Assert.True(dugAgain <= 2);
        Assert.Equal(left - dugAgain, second.GetProperty("cubesLeft").GetInt32());
        Assert.Equal(first.GetProperty("coins").GetInt32(), second.GetProperty("coins").GetInt32());
    }
}
