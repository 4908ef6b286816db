/*
 * Finds the built programs next to the test output, runs them as child processes and hands back
 * exit code, output and error text. Run starts a dll with dotnet and Shell starts a script; both
 * collect the two streams while the process works and kill it when its time is up. The UseXvfb
 * answer of WindowSupport is what their xvfb argument expects. HeadlessReport builds on Run and
 * reads back the JSON report the game wrote.
 */
using System.Diagnostics;

namespace Delvrun.Tests;

/// <summary>Runs the built Delvrun executable with `dotnet`, optionally under a virtual display.</summary>
internal static class Executable
{
    public static string Dll => Built(Path.Combine("src", "Delvrun"), "Delvrun.dll");

    /// <summary>The test-support program that draws the renderer's check scenes (tests/SceneRunner).</summary>
    public static string SceneRunnerDll => Built(Path.Combine("tests", "SceneRunner"), "SceneRunner.dll");

    private static string Built(string project, string name)
    {
        // tests/Delvrun.Tests/bin/<config>/net10.0/ -> <project>/bin/<config>/net10.0/<name>
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // Configuration and framework folder are taken from the running tests, so tests built as
        // Debug look for a Debug build of the program.
        var config = here.Parent!.Name;
        // Counting up from the framework folder: configuration, bin, Delvrun.Tests, tests, root.
        // Moving the test project to another depth breaks this count.
        var root = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, project, "bin", config, here.Name, name);
        if (!File.Exists(dll)) throw new FileNotFoundException($"build {project} first: {dll} is missing");
        return dll;
    }

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Whether a window can be had: a display, or Xvfb to make one.</summary>
    public static (bool Ok, bool UseXvfb, string Why) WindowSupport()
    {
        // Outside Linux a window is assumed without a check. On Linux an existing display wins
        // over xvfb-run.
        if (!OperatingSystem.IsLinux()) return (true, false, "");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return (true, false, "");
        if (OnPath("xvfb-run")) return (true, true, "");
        return (false, false, "no display and no xvfb-run: install xvfb (apt-get install xvfb xauth) to run the window test");
    }

    /// <summary>
    /// A non-zero exit code is returned for the caller to judge; only running out of time throws.
    /// The setup callback comes after the arguments are filled in and just before the start, so it
    /// can still change anything, such as the environment.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool xvfb = false, Action<ProcessStartInfo>? setup = null, int timeoutSeconds = 180, string? dll = null)
    {
        dll ??= Dll;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb)
        {
            psi.FileName = "xvfb-run";
            // Each item arrives as one argument, so the server options after -s stay together
            // despite their blanks.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -noreset", "dotnet", dll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        setup?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Both reads begin before the wait: a child that fills a pipe nobody empties would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Kills the descendants too, since under xvfb-run the game is not the direct child.
            p.Kill(true);
            throw new TimeoutException($"Delvrun {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs a shell script (on the display, or inside xvfb-run when <paramref name="xvfb"/> is set).</summary>
    public static Result Shell(string script, bool xvfb, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.FileName = xvfb ? "xvfb-run" : "sh";
        if (xvfb) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -noreset", "sh" }) psi.ArgumentList.Add(a);
        // The whole script is a single argument to sh -c, with or without xvfb-run.
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"the script did not finish in {timeoutSeconds} s:\n{script}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "delvrun-tests-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Runs the game headless on a data folder and returns its --report summary.</summary>
    public static System.Text.Json.JsonElement HeadlessReport(string dir, string name, params string[] args)
    {
        var report = Path.Combine(dir, name);
        // Saved data stays in dir, so a second call with the same folder continues from the first.
        // Removing DISPLAY makes the run do without a display even on a desktop.
        var r = Run([.. args, "--headless", "--data-dir", dir, "--report", report], setup: psi => psi.Environment.Remove("DISPLAY"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the document, which is disposed on return.
        return json.RootElement.Clone();
    }
}
