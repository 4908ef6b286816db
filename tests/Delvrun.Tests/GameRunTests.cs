using System.Text.Json;

namespace Delvrun.Tests;

/// <summary>The game itself through the real executable: the autoplay wins, the save carries over to the next run.</summary>
public class GameRunTests
{
    private static JsonElement Report(string dir, string name, params string[] args)
    {
        var report = Path.Combine(dir, name);
        var r = Executable.Run([.. args, "--headless", "--data-dir", dir, "--report", report], setup: psi => psi.Environment.Remove("DISPLAY"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        return json.RootElement.Clone();
    }

    [Fact(Skip = "waits for the portal and the autoplay of the maze levels")]
    public void The_autoplay_wins_the_first_level_and_the_next_run_resumes_at_the_second()
    {
        var dir = Executable.TempDir();
        var first = Report(dir, "first.json", "--autoplay", "--frames", "900");
        Assert.Equal(1, first.GetProperty("level").GetInt32());
        Assert.Equal(0, first.GetProperty("errorLines").GetInt32());

        var second = Report(dir, "second.json", "--frames", "700");
        Assert.Equal(1, second.GetProperty("level").GetInt32());
        Assert.Equal(1, second.GetProperty("levelInChapter").GetInt32());
        Assert.Equal(0, second.GetProperty("chapter").GetInt32());
        Assert.Equal("LOADED", second.GetProperty("levelState").GetString());
        Assert.Equal("Level 2", second.GetProperty("scene").GetString());
    }
}
