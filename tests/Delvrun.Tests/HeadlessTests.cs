/*
 * Runs the real executable without a window and checks what a calling script would see: the exit
 * code, the messages on standard error, the JSON report and the CSV frame log. Runs that succeed
 * must end with code 0, and refused options or paths with code 2 and a message that names the
 * trouble. Tests that need files work in a new temporary folder, which is also the game's data
 * folder, so no saved progress carries over between them.
 */
using System.Text.Json;

namespace Delvrun.Tests;

public class HeadlessTests
{
    [Fact]
    public void A_headless_run_writes_the_report_and_exits_with_code_0()
    {
        var dir = Executable.TempDir();
        var report = Path.Combine(dir, "r.json");
        var r = Executable.Run(["--scene", "Level 1", "--headless", "--frames", "600", "--report", report, "--data-dir", dir, "--seed", "7"], setup: psi => psi.Environment.Remove("DISPLAY"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        // 600 frames must make about 10 game seconds, so game time advances 1/60 s a frame however
        // fast the machine runs them.
        Assert.InRange(root.GetProperty("gameSeconds").GetDouble(), 9.99, 10.01);
        Assert.Equal("Level 1", root.GetProperty("scene").GetString());
        foreach (var name in new[] { "updateMs", "drawMs" })
            foreach (var p in new[] { "p50", "p95", "p99" })
                Assert.True(root.GetProperty(name).GetProperty(p).GetDouble() >= 0, $"{name}.{p}");
        // Nothing is drawn without a window, so even the slow end of the draw times is exactly 0.
        Assert.Equal(0, root.GetProperty("drawMs").GetProperty("p99").GetDouble());
        // wall intervals between frames: ordered percentiles, a maximum at the top, and the rate they make
        var frame = root.GetProperty("frameMs");
        var order = new[] { "p50", "p95", "p99", "max" }.Select(p => frame.GetProperty(p).GetDouble()).ToArray();
        // Zipping the list with itself shifted by one compares neighbours: p50 with p95, p95 with
        // p99, p99 with max.
        Assert.True(order[0] > 0 && order.Zip(order.Skip(1)).All(x => x.First <= x.Second), string.Join(", ", order));
        // The average rate cannot fall below the rate of the longest interval: with a maximum of
        // 20 ms, fps must be at least 50.
        Assert.True(root.GetProperty("fps").GetDouble() >= 1000 / order[3]);
        Assert.Equal(0, root.GetProperty("errorLines").GetInt32());
        // Only the presence of the count is required; a run may log warnings and still pass.
        Assert.True(root.TryGetProperty("warningLines", out _));
    }

    [Fact]
    public void A_frame_log_holds_a_line_for_every_frame_with_its_times_scene_and_loading()
    {
        var dir = Executable.TempDir();
        // The logs folder does not exist yet, so the run has to create it.
        var log = Path.Combine(dir, "logs", "frames.csv");
        // No scene is named, so the run begins at the splash, and the autoplay has 700 frames to
        // reach a level.
        var r = Executable.Run(["--headless", "--autoplay", "--frames", "700", "--frame-log", log, "--data-dir", dir, "--seed", "7"], setup: psi => psi.Environment.Remove("DISPLAY"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var lines = File.ReadAllLines(log);
        Assert.Equal("frame,updateMs,drawMs,intervalMs,scene,loading,gc0,gc1,gc2", lines[0]);
        // 700 frames and the header line.
        Assert.Equal(701, lines.Length);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToArray();
        Assert.All(rows, (row, i) =>
        {
            Assert.Equal(9, row.Length);
            // Frames are numbered from 0 without gaps, so the number equals the row's index.
            // Parsing is invariant because the log must use a point for decimals in every locale.
            Assert.Equal(i, int.Parse(row[0], System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(double.Parse(row[1], System.Globalization.CultureInfo.InvariantCulture) >= 0);
            Assert.Equal(0, double.Parse(row[2], System.Globalization.CultureInfo.InvariantCulture));
            // the first frame has no frame before it
            Assert.True(i == 0 ? row[3] == "" : double.Parse(row[3], System.Globalization.CultureInfo.InvariantCulture) >= 0, row[3]);
            Assert.Contains(row[5], new[] { "0", "1" });
            // The last three columns, gc0 to gc2, must be whole numbers, not below 0.
            Assert.All(row[6..], n => Assert.True(int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) >= 0));
        });
        // from the splash into the game: the splash first, a load on the way, a level at the end
        Assert.Equal("Splash", rows[0][4]);
        Assert.Contains(rows, row => row[5] == "1");
        Assert.StartsWith("Level", rows[^1][4]);
    }

    /// <summary>
    /// Each case is split at blanks and followed by the data folder option. In the bare "--frames"
    /// and "--frame-log" cases the next word is therefore "--data-dir", which must be refused as a
    /// value and not swallowed as a number or a file name. The expected text is only a part of the
    /// message, so wording after it may change freely.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a whole number above 0")]
    [InlineData("--frames x", "--frames needs a whole number above 0")]
    [InlineData("--frame-log", "--frame-log needs a file name")]
    [InlineData("--frame-cap fast", "--frame-cap needs frames a second from 0")]
    [InlineData("--frame-cap 5000", "--frame-cap needs frames a second from 0")]
    [InlineData("--scene nowhere --headless --frames 1", "unknown scene 'nowhere'")]
    public void Bad_command_lines_give_a_clear_message_and_exit_code_2(string args, string message)
    {
        var dir = Executable.TempDir();
        var r = Executable.Run([.. args.Split(' '), "--data-dir", dir]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Error);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_refused_with_a_message()
    {
        // The data folder's path is already taken by a plain file, so no folder can be created
        // there.
        var file = Path.Combine(Executable.TempDir(), "taken");
        File.WriteAllText(file, "");
        var r = Executable.Run(["--headless", "--frames", "1", "--data-dir", file]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("cannot be made", r.Error);
    }

    /// <summary>
    /// Three ways a report path can fail: its parent is a file, the path itself is a folder, or the
    /// name is 100,000 characters long, far over what file systems accept. The run must find this
    /// out at the start, not after playing all its frames.
    /// </summary>
    [Theory]
    [InlineData("under-a-file", "")]
    [InlineData("a-folder", "a folder is in its place")]
    [InlineData("long-name", "too long")]
    public void An_unwritable_report_path_is_refused_at_start_with_exit_code_2(string kind, string reason)
    {
        var dir = Executable.TempDir();
        File.WriteAllText(Path.Combine(dir, "file"), "");
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
        var report = kind switch
        {
            "under-a-file" => Path.Combine(dir, "file", "r.json"),
            "a-folder" => Path.Combine(dir, "folder"),
            _ => Path.Combine(dir, new string('r', 100_000) + ".json"),
        };
        var r = Executable.Run(["--headless", "--frames", "1", "--data-dir", dir, "--report", report]);
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Contains("cannot write the report", r.Error);
        Assert.Contains(reason, r.Error);
        // The folder is new and serves as data folder, so a prefs.db in it could only come from
        // this run having opened its saved data before the refusal.
        Assert.False(File.Exists(Path.Combine(dir, "prefs.db")), "the run went on before refusing");
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var r = Executable.Run(["--help"]);
        Assert.Equal(0, r.ExitCode);
        // Help is an answer and not an error: it goes to standard output with code 0, while
        // refusals go to standard error with code 2. Each name is searched for anywhere in the
        // text, so layout and order are free.
        foreach (var o in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--scene", "--seed", "--fullscreen", "--window", "--report", "--frame-log", "--dev", "--autoplay", "--help" })
            Assert.Contains(o, r.Output);
    }
}
