/*
 * Kills a separate writer process at random moments and checks that the save it leaves is whole.
 * All rounds use the same file, so each writer resumes from what the last kill left. RunAndKill
 * gathers the writer's reports of where it started and which step it last flushed; the test then
 * opens the store itself and compares it with the values the script gives for the step found in
 * the file.
 */
using System.Diagnostics;
using System.Reflection;
using Engine;
using StoreCrashWriter;
using Xunit.Abstractions;

namespace Engine.Tests.Preferences;

public class StoreCrashTests(ITestOutputHelper output)
{
    private const int Rounds = 20;

    /// <summary>
    /// The path is read from metadata built into this assembly. Single throws if the entry is
    /// missing or present twice.
    /// </summary>
    private static string WriterPath =>
        typeof(StoreCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreCrashWriter").Value!;

    [UnixFact]
    public void Every_flushed_value_survives_a_kill_in_the_middle_of_writing()
    {
        Assert.True(File.Exists(WriterPath), "the crash writer is not built at " + WriterPath);
        using var folder = new TempFolder();
        var path = folder.File(DataFolder.PreferencesFileName);
        // The fixed seed repeats the same delays of 20 to 399 ms on each run, though where in a
        // write the kill lands still varies.
        var random = new Random(20261223);
        var lastSeen = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var delay = TimeSpan.FromMilliseconds(random.Next(20, 400));
            var (startedAt, flushed) = RunAndKill(path, delay);
            Assert.True(startedAt >= lastSeen, $"round {round}: the writer resumed at {startedAt}, before {lastSeen}");

            var log = new Log();
            var warnings = new List<string>();
            log.MessageLogged += m => warnings.Add(m.Text);
            using var store = new SqlitePreferenceStore(path, log);
            Assert.Empty(warnings);
            Assert.True(store.IsPersistent);
            var m = store.GetInt("n");
            // The file may be ahead of the report but not behind it. If step 40 was reported and
            // 41 was committed just before the kill, finding 41 is right, while 39 would mean a
            // flushed step was lost.
            Assert.True(m >= flushed, $"round {round}: flushed step {flushed} but the file holds step {m}");
            // Comparing every key with the script's state at step m also shows that no step was
            // written in part.
            AssertSameValues(CrashScript.Expected(m), store, round);
            output.WriteLine($"round {round}: started at step {startedAt}, killed after {delay.TotalMilliseconds} ms, " +
                             $"last reported flush {flushed}, file holds step {m}");
            lastSeen = m;
        }
        Assert.True(lastSeen > Rounds, "the writer hardly wrote anything");
    }

    /// <summary>Starts the writer, lets it write for the delay, kills it, and returns where it started and its last reported flush.</summary>
    private static (int StartedAt, int Flushed) RunAndKill(string path, TimeSpan delay)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(WriterPath);
        info.ArgumentList.Add(path);
        using var child = Process.Start(info)!;
        var started = -1;
        var flushed = 0;
        var ready = new ManualResetEventSlim();
        var gate = new object();
        var errors = new System.Text.StringBuilder();
        child.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream, not an empty line.
            if (e.Data == null) return;
            lock (gate)
            {
                if (e.Data.StartsWith("ready ", StringComparison.Ordinal))
                {
                    // "ready 12" cut after its six leading characters gives 12. The value is
                    // stored before the event is set, so the waiting thread goes on only once it
                    // is there.
                    started = int.Parse(e.Data[6..]);
                    ready.Set();
                }
                else if (e.Data.StartsWith("flushed ", StringComparison.Ordinal))
                {
                    flushed = int.Parse(e.Data[8..]);
                }
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (gate) errors.AppendLine(e.Data);
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the writer did not start: " + errors);
            Thread.Sleep(delay);
            Assert.False(child.HasExited, "the writer stopped on its own: " + errors);
        }
        finally
        {
            if (!child.HasExited) child.Kill(); // SIGKILL: no finalizers, no flush at exit
            // Waiting without a time limit also waits until the redirected output is read to its
            // end, so a "flushed" line sent just before the kill still counts.
            child.WaitForExit();
        }
        lock (gate)
        {
            Assert.True(errors.Length == 0, "the writer complained: " + errors);
            return (started, flushed);
        }
    }

    private static void AssertSameValues(MemoryPreferenceStore expected, SqlitePreferenceStore actual, int round)
    {
        var want = expected.Snapshot();
        var have = actual.Snapshot();
        // With equal counts, finding each expected key below also rules out extra ones.
        Assert.True(want.Count == have.Count, $"round {round}: {want.Count} keys expected, {have.Count} found");
        foreach (var (key, value) in want)
        {
            Assert.True(have.TryGetValue(key, out var got), $"round {round}: key {key} is missing");
            Assert.True(value.Equals(got), $"round {round}: key {key} holds {got}, expected {value}");
        }
    }
}
