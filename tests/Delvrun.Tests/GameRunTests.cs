/*
 * Plays the game headless through Executable.HeadlessReport, which already fails on a nonzero exit
 * code, and checks progress in the returned reports. Runs that must share a save use the same data
 * folder.
 */
using System.Text.Json;

namespace Delvrun.Tests;

/// <summary>The game itself through the real executable: the autoplay wins, the save carries over to the next run.</summary>
public class GameRunTests
{
    private static JsonElement Report(string dir, string name, params string[] args) => Executable.HeadlessReport(dir, name, args);

    [Fact]
    public void The_autoplay_wins_the_first_level_and_the_next_run_resumes_at_the_second()
    {
        var dir = Executable.TempDir();
        var first = Report(dir, "first.json", "--autoplay", "--frames", "3600");
        Assert.Equal(1, first.GetProperty("level").GetInt32());
        Assert.Equal(0, first.GetProperty("errorLines").GetInt32());

        // No autoplay here, so the level reached can only come from the save. The level number
        // counts from 0: the value 1 goes with the scene Level 2.
        var second = Report(dir, "second.json", "--frames", "700");
        Assert.Equal(1, second.GetProperty("level").GetInt32());
        Assert.Equal(1, second.GetProperty("levelInChapter").GetInt32());
        Assert.Equal(0, second.GetProperty("chapter").GetInt32());
        // every level, one with a portal door too, waits for its tap-to-play
        Assert.Equal("LOADED", second.GetProperty("levelState").GetString());
        Assert.Equal("Level 2", second.GetProperty("scene").GetString());
    }

    [Fact]
    public void The_autoplay_plays_the_whole_first_chapter_through_its_portals()
    {
        var dir = Executable.TempDir();
        var report = Report(dir, "chapter.json", "--autoplay", "--frames", "12000");
        // A lower bound, because how far the autoplay gets beyond the chapter in 12000 frames is
        // not fixed.
        Assert.True(report.GetProperty("level").GetInt32() >= 3, $"level {report.GetProperty("level").GetInt32()}");
        Assert.Equal(0, report.GetProperty("errorLines").GetInt32());
        Assert.Equal(0, report.GetProperty("warningLines").GetInt32());
    }
}
