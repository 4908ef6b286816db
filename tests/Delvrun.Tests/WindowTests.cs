/*
 * Runs the game as a separate process and judges it from outside, by exit code, printed text,
 * screenshots and JSON reports. The window tests first ask NeedXvfb whether the run needs a
 * virtual display, then pass that answer to Executable with a temporary data folder and a frame
 * count, so that the run ends by itself. The key test instead drives its run from a shell script
 * and stops it by signal. The last two tests take the display away and expect a refusal. Exit
 * codes are mostly checked with a message carrying the child's output, since that is what explains
 * a failure.
 */
namespace Delvrun.Tests;

/// <summary>The real executable in a real window (a virtual one where there is no display).</summary>
public class WindowTests
{
    /// <summary>
    /// The result goes to Executable as its xvfb argument. WindowFact has already skipped the test
    /// where there is no window support and CI is not set, so a false ok here means CI, and the
    /// test fails with the reason. Assert.Fail throws; the return after it only satisfies the
    /// compiler.
    /// </summary>
    private static bool NeedXvfb()
    {
        var (ok, xvfb, why) = Executable.WindowSupport();
        if (ok) return xvfb;
        Assert.Fail("CI must run the window test: " + why);
        return false;
    }

    [WindowFact]
    public void The_first_level_draws_lit_geometry_into_a_screenshot()
    {
        var xvfb = NeedXvfb();
        var dir = Executable.TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var r = Executable.Run(["--scene", "Level 1", "--frames", "60", "--screenshot", shot, "--data-dir", dir], xvfb);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // many distinct colours: shaded faces of several cube colours, not a cleared screen
        var colours = new HashSet<int>();
        // Every fourth pixel each way gives 320 x 180 samples. Each channel keeps its top five
        // bits, so slight differences in shade mostly fall together: (140, 204, 250) becomes 17,
        // 25, 31 and the key 18239.
        for (var y = 0; y < png.Height; y += 4)
            for (var x = 0; x < png.Width; x += 4)
            {
                var (r8, g8, b8) = png.Pixel(x, y);
                colours.Add((r8 >> 3) << 10 | (g8 >> 3) << 5 | (b8 >> 3));
            }
        Assert.True(colours.Count > 40, $"only {colours.Count} colours: the picture looks blank");

        // the lower half is the level's ground, not the cleared sky (the level camera's background, 140,204,250)
        int sky = 0, seen = 0;
        // The inner loop's step also counts the samples: 45 rows of 160 make 7200, so fewer than
        // 360 may be sky. A pixel counts as sky when its three channel differences add up to less
        // than 30; (150, 210, 245) is 21 away and counts.
        for (var y = png.Height / 2; y < png.Height; y += 8)
            for (var x = 0; x < png.Width; x += 8, seen++)
            {
                var (r8, g8, b8) = png.Pixel(x, y);
                if (Math.Abs(r8 - 140) + Math.Abs(g8 - 204) + Math.Abs(b8 - 250) < 30) sky++;
            }
        Assert.True(sky < seen / 20, $"{sky} of {seen} pixels of the lower half are the sky's colour: the ground is not drawn");
        Assert.True(File.Exists(Path.Combine(dir, "delvrun.log")), "the log file is in the data folder");
    }

    [WindowFact]
    public void Plus_x_is_on_the_right_when_the_camera_looks_along_plus_z()
    {
        var xvfb = NeedXvfb();
        var dir = Executable.TempDir();
        var shot = Path.Combine(dir, "orientation.png");
        // This scene is drawn by the scene runner, not by the game's own executable.
        var r = Executable.Run(["orientation", "5", shot], xvfb, dll: Executable.SceneRunnerDll);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var png = Png.Read(shot);
        // Sums and counts for the mean position of each colour: across for the red and blue cubes,
        // down for the green floor.
        long redX = 0, redN = 0, blueX = 0, blueN = 0, greenY = 0, greenN = 0;
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r8, g8, b8) = png.Pixel(x, y);
                if (r8 > 200 && g8 < 60 && b8 < 60) { redX += x; redN++; }
                if (b8 > 200 && r8 < 60 && g8 < 60) { blueX += x; blueN++; }
                if (g8 > 200 && r8 < 60 && b8 < 60) { greenY += y; greenN++; }
            }
        // Must come before the means below: it rules out a division by zero, and a mean taken from
        // a few stray pixels.
        Assert.True(redN > 100 && blueN > 100 && greenN > 100, $"cubes not seen: red {redN}, blue {blueN}, green {greenN}");
        Assert.True(redX / redN > png.Width / 2, "the cube on +X is drawn on the left: the picture is mirrored");
        Assert.True(blueX / blueN < png.Width / 2, "the cube on -X is drawn on the right");
        // Rows are counted from the top, so a floor seen below the camera has a mean row greater
        // than half the height.
        Assert.True(greenY / greenN > png.Height / 2, "the floor below is drawn at the top: the picture is upside down");
    }

    [WindowFact]
    public void A_size_given_on_the_command_line_wins_over_the_size_the_window_was_left_at()
    {
        var xvfb = NeedXvfb();
        var dir = Executable.TempDir();
        // Both runs share one data folder, so the second starts from whatever the first left
        // there. With a folder of its own it would have no earlier size to win over.
        var first = Executable.Run(["--scene", "Level 1", "--frames", "20", "--data-dir", dir], xvfb);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Error}");
        var shot = Path.Combine(dir, "small.png");
        var second = Executable.Run(["--scene", "Level 1", "--frames", "20", "--window", "640x400", "--screenshot", shot, "--data-dir", dir], xvfb);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}\n{second.Error}");
        var png = Png.Read(shot);
        Assert.Equal((640, 400), (png.Width, png.Height));
    }

    [WindowFact]
    public void A_frame_cap_on_the_command_line_is_the_run_s_and_the_report_names_it()
    {
        var xvfb = NeedXvfb();
        var dir = Executable.TempDir();
        // Runs the game with the given extra arguments and reads the cap from its report. The
        // calls share the data folder and overwrite the same report. Their order matters: the run
        // with cap 0 goes first, so a cap that leaked into the saved settings would show up in the
        // second run as something other than 60.
        int CapOf(params string[] args)
        {
            var report = Path.Combine(dir, "r.json");
            var r = Executable.Run([.. args, "--scene", "Level 1", "--frames", "20", "--report", report, "--data-dir", dir], xvfb);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            return json.RootElement.GetProperty("frameCap").GetInt32();
        }
        Assert.Equal(0, CapOf("--frame-cap", "0"));
        // the settings' cap is not changed by it
        Assert.Equal(60, CapOf());
    }

    [WindowFact]
    public void F11_and_F12_count_taps_shorter_than_a_frame()
    {
        var xvfb = NeedXvfb();
        // A missing tool fails the test even outside CI, where a missing display would only skip
        // it.
        if (!Executable.OnPath("xdotool")) Assert.Fail("this test taps keys with xdotool: apt-get install xdotool");
        var dir = Executable.TempDir();
        // xdotool sends each press and its release together, so the window never sees the key held at a frame
        var script = $$"""
            dotnet '{{Executable.Dll}}' --scene 'Level 1' --window 640x400 --data-dir '{{dir}}' --frames 100000 &
            pid=$!
            w=$(timeout 60 xdotool search --sync --pid $pid | head -n 1)
            sleep 2
            for i in 1 2 3; do xdotool key --window "$w" --delay 0 F12; sleep 0.4; done
            xdotool key --window "$w" --delay 0 F11
            sleep 1.5
            xdotool getwindowgeometry "$w"
            kill -TERM $pid
            wait $pid
            """;
        // The script waits up to 60 seconds for the window, then taps F12 three times and F11
        // once. It ends with the wait on the game, so the exit code checked below is the game's
        // own after SIGTERM, not that of xdotool.
        var r = Executable.Shell(script, xvfb);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Equal(3, Directory.GetFiles(dir, "screenshot-*.png").Length);
        // F11 must have changed the window's size. This would also hold if no geometry had been
        // printed at all, which is why the next check asks for the line itself.
        Assert.DoesNotContain("Geometry: 640x400", r.Output);
        Assert.Contains("Geometry:", r.Output);
    }

    [LinuxFact]
    public void With_no_display_the_game_says_so_and_exits_with_code_2()
    {
        var unset = Executable.Run(["--frames", "5"], setup: psi =>
        {
            // Both variables go, because either one left over from the desktop running the tests
            // could still lead to a display.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, unset.ExitCode);
        Assert.Contains("no display: run under a desktop session or with --headless", unset.Error);

        // a display that does not answer is no display either (the window library would crash on it)
        var dead = Executable.Run(["--frames", "5", "--data-dir", Executable.TempDir()], setup: psi => psi.Environment["DISPLAY"] = ":97");
        Assert.True(dead.ExitCode == 2, $"exit {dead.ExitCode}\n{dead.Output}\n{dead.Error}");
        Assert.Contains("no display: run under a desktop session or with --headless", dead.Error);
    }

    [LinuxFact]
    public void A_wayland_name_with_no_compositor_and_no_x_display_is_no_display()
    {
        var r = Executable.Run(["--frames", "5", "--data-dir", Executable.TempDir()], setup: psi =>
        {
            // Without DISPLAY there is no X server to fall back on. A Wayland name is looked up as
            // a socket in XDG_RUNTIME_DIR, so pointing that at a temporary folder keeps the
            // machine's real compositor out of reach.
            psi.Environment.Remove("DISPLAY");
            psi.Environment["WAYLAND_DISPLAY"] = "wayland-delvrun-none";
            psi.Environment["XDG_RUNTIME_DIR"] = Executable.TempDir();
        });
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Contains("no display: run under a desktop session or with --headless", r.Error);
        // The message must also name the variable, so that a user can tell which setting led
        // nowhere.
        Assert.Contains("WAYLAND_DISPLAY", r.Error);
    }
}
