/*
 * Starts the built game headless as a child process, sends it a real signal and checks that it
 * shuts down in order. The evidence is the exit code, the line on standard output, the report
 * file, and a second run in the same data folder that must read back the same progress.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Delvrun.Tests;

public class StopSignalTests
{
    [LinuxTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_during_play_saves_reports_and_exits_with_code_0(string signal)
    {
        var dir = Executable.TempDir();
        var report = Path.Combine(dir, "r.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Executable.Dll, "--headless", "--autoplay", "--scene", "Level 1", "--seed", "3", "--data-dir", dir, "--report", report })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both pipes are drained from the start; a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var prefs = Path.Combine(dir, "prefs.db");
        // The preferences file is the sign that the game is up. The wait ends after 60 seconds
        // even without it.
        var started = Stopwatch.StartNew();
        while (!File.Exists(prefs) && started.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
        Thread.Sleep(3000); // well into the autoplay
        Assert.False(p.HasExited, "the run ended before the signal");
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString()])) kill.WaitForExit();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(true);
            Assert.Fail($"SIG{signal} did not stop the run");
        }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.Contains($"SIG{signal} received: saved and stopped", stdout.Result);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var stopped = json.RootElement;
        Assert.True(stopped.GetProperty("frames").GetInt32() > 0);

        // what the run held at the end is what the next run reads: the last changes were flushed
        var next = Executable.HeadlessReport(dir, "next.json", "--scene", stopped.GetProperty("scene").GetString()!, "--frames", "1");
        // The field name is part of both tuples, so a mismatch says which value was lost.
        foreach (var field in new[] { "coins", "gems", "tilesBought", "shovelLevel" })
            Assert.Equal((field, stopped.GetProperty(field).ToString()), (field, next.GetProperty(field).ToString()));
    }
}
