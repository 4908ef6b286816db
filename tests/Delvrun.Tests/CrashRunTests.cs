/*
 * Runs the real executable with injected faults or a damaged save, and judges it by exit code,
 * JSON report, log files and error stream. Headless starts each run and hands the fault over in an
 * environment variable; ReadReport then loads what the run wrote. The runs within a test share one
 * data folder and their order matters, because each later run starts from the save and logs the
 * earlier one left.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Delvrun.Tests;

/// <summary>The executable after a crash and on a poisoned save: the stack on record, an honest report, and a next start that starts.</summary>
public class CrashRunTests
{
    private const string Fault = "DELVRUN_FAULT";

    /// <summary>
    /// A null fault means a normal run. The report lands in the data folder, under a name of its
    /// own so that later runs do not overwrite it.
    /// </summary>
    private static Executable.Result Headless(string dir, string report, string? fault, params string[] args) =>
        Executable.Run([.. args, "--headless", "--data-dir", dir, "--report", Path.Combine(dir, report)], setup: psi =>
        {
            psi.Environment.Remove("DISPLAY");
            if (fault != null) psi.Environment[Fault] = fault;
            else psi.Environment.Remove(Fault);
        });

    private static JsonElement ReadReport(string dir, string name)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, name)));
        // Disposing the document invalidates its elements; the clone outlives it.
        return json.RootElement.Clone();
    }

    private static string Describe(Executable.Result r) => $"exit {r.ExitCode}\n{r.Output}\n{r.Error}";

    [Fact]
    public void A_step_that_keeps_failing_leaves_its_stack_in_the_log_a_crashed_report_and_a_save_that_starts()
    {
        var dir = Executable.TempDir();
        // A normal run comes first, so the crash below hits a folder that already holds played
        // progress.
        var played = Headless(dir, "played.json", null, "--autoplay", "--frames", "900");
        Assert.True(played.ExitCode == 0, Describe(played));
        Assert.False(ReadReport(dir, "played.json").GetProperty("crashed").GetBoolean());

        // The fault persists from here on, and the run must give up with exit code 3 well before
        // its 3000 frames.
        var crashed = Headless(dir, "crashed.json", "step:120", "--autoplay", "--frames", "3000");
        Assert.True(crashed.ExitCode == 3, Describe(crashed));
        var report = ReadReport(dir, "crashed.json");
        Assert.True(report.GetProperty("crashed").GetBoolean());
        Assert.Contains("fault drill", report.GetProperty("crashMessage").GetString());
        Assert.True(report.GetProperty("frames").GetInt32() < 3000);
        var log = File.ReadAllText(Path.Combine(dir, "delvrun.log"));
        Assert.Contains("error: the physics step failed: ArithmeticException: fault drill", log);
        Assert.Contains("at Delvrun.App.FaultDrill", log);
        Assert.Contains("quitting after a crash", log);
        // With (?m) the caret matches at each line start, so one line opening with a date, a time
        // to the millisecond and a blank is enough.
        Assert.Matches(@"(?m)^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", log);
        Assert.Contains("at Delvrun.App.FaultDrill", crashed.Error);

        var next = Headless(dir, "next.json", null, "--frames", "300");
        Assert.True(next.ExitCode == 0, Describe(next));
        var after = ReadReport(dir, "next.json");
        Assert.False(after.GetProperty("crashed").GetBoolean());
        Assert.Equal(0, after.GetProperty("errorLines").GetInt32());
        // the crash's log is kept beside the new one
        Assert.Contains("fault drill", File.ReadAllText(Path.Combine(dir, "delvrun.previous.log")));
    }

    [Fact]
    public void One_failed_step_is_logged_and_play_goes_on()
    {
        var dir = Executable.TempDir();
        // The counterpart of the test above: a single failure costs one error line, and all 600
        // frames still run with exit code 0.
        var r = Headless(dir, "once.json", "step-once:60", "--frames", "600");
        Assert.True(r.ExitCode == 0, Describe(r));
        var report = ReadReport(dir, "once.json");
        Assert.False(report.GetProperty("crashed").GetBoolean());
        Assert.Equal(600, report.GetProperty("frames").GetInt32());
        Assert.Equal(1, report.GetProperty("errorLines").GetInt32());
    }

    [Fact]
    public void A_save_holding_nan_and_infinity_for_the_position_and_currencies_starts_and_plays()
    {
        var dir = Executable.TempDir();
        // This run creates the save database, whose prefs table the inserts below need.
        var first = Headless(dir, "first.json", null, "--frames", "120");
        Assert.True(first.ExitCode == 0, Describe(first));
        // Without pooling, disposing the connection really closes the file before the game opens
        // it again.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, "prefs.db")};Pooling=False"))
        {
            c.Open();
            // SQLite stores NaN as NULL, and 9e999 is beyond the range of a double, so it is read
            // as infinity. The replace form overwrites a key whether or not the first run saved
            // it.
            using var cmd = c.CreateCommand();
            // kinds: 1 integer, 2 float
            cmd.CommandText = """
                INSERT OR REPLACE INTO prefs VALUES ('Player Level 1 positionX', 2, NULL);
                INSERT OR REPLACE INTO prefs VALUES ('Player Level 1 positionY', 2, 9e999);
                INSERT OR REPLACE INTO prefs VALUES ('Player Level 1 positionZ', 2, -9e999);
                INSERT OR REPLACE INTO prefs VALUES ('Bank_Coins', 1, 9e999);
                INSERT OR REPLACE INTO prefs VALUES ('Bank_Gems', 2, NULL);
                """;
            cmd.ExecuteNonQuery();
        }
        var r = Headless(dir, "poisoned.json", null, "--autoplay", "--frames", "3600");
        Assert.True(r.ExitCode == 0, Describe(r));
        var report = ReadReport(dir, "poisoned.json");
        Assert.False(report.GetProperty("crashed").GetBoolean());
        Assert.Equal(0, report.GetProperty("errorLines").GetInt32());
        // it played: the first level is won
        Assert.Equal(1, report.GetProperty("level").GetInt32());
    }
}
