using System.Diagnostics;
using System.Text;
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
        // a shell that starts a job in the background hands it SIGINT ignored, and the child keeps that; the test is
        // about a run started as a player starts it, so the child gets the default whatever this process inherited
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--default-signal=INT,TERM", "dotnet", Executable.Dll, "--headless", "--autoplay", "--scene", "Level 1", "--seed", "3", "--data-dir", dir, "--report", report })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // the signal goes once the autoplay has bought a tile: the handlers are in place before the level loads,
        // and the run is well into play with changes to save, however long a busy machine takes to get there
        var output = new StringBuilder();
        using var playing = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("autoplay: bought")) playing.Set();
        };
        p.BeginOutputReadLine();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(playing.Wait(TimeSpan.FromSeconds(120)) || p.HasExited, "the autoplay bought nothing in 120 s");
        if (p.HasExited) Assert.Fail($"the run ended before the signal (exit {p.ExitCode})\n{Output(output)}\n{stderr.Result}");
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString()])) kill.WaitForExit();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(true);
            Assert.Fail($"SIG{signal} did not stop the run");
        }
        p.WaitForExit(); // the rest of the output
        var stdout = Output(output);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stdout}\n{stderr.Result}");
        Assert.Contains($"SIG{signal} received: saved and stopped", stdout);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var stopped = json.RootElement;
        Assert.True(stopped.GetProperty("frames").GetInt32() > 0);

        // what the run held at the end is what the next run reads: the last changes were flushed
        var next = Executable.HeadlessReport(dir, "next.json", "--scene", stopped.GetProperty("scene").GetString()!, "--frames", "1");
        foreach (var field in new[] { "coins", "gems", "tilesBought", "shovelLevel" })
            Assert.Equal((field, stopped.GetProperty(field).ToString()), (field, next.GetProperty(field).ToString()));
    }

    private static string Output(StringBuilder output)
    {
        lock (output) return output.ToString();
    }
}
