/*
 * Checks the analytics writer through the file it leaves behind and the events it keeps in memory.
 * Tests that need the file work in a temporary folder and read analytics.jsonl back, parsing its
 * lines as JSON. Others cover a folder that cannot be written to and the ready notice, which needs
 * no folder.
 */
using System.Text.Json;
using Engine;
using Engine.Analytics;

namespace Engine.Tests.Analytics;

public sealed class AnalyticsSdkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name keeps tests out of one
    /// another's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "delvrun-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsSdkTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that is still in use must not turn a passed test into a failed one.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives the same instant on each call, so the written time can be compared as an exact string.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Events_are_appended_one_json_object_a_line_and_a_restart_appends()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
        var first = new AnalyticsSdk(folder, clock: clock);
        first.DesignEvent("GameLaunched", 0);
        first.DesignEvent("TotalCoins : 100.000to500.000", 12.5f);
        // A second instance on the same folder stands for a restart: it must add to the file, not
        // replace it.
        var second = new AnalyticsSdk(folder, clock: clock);
        second.ProgressionEvent(2, "Level1", 0);

        var bytes = File.ReadAllBytes(Path.Combine(folder, "analytics.jsonl"));
        // An opening brace as the very first byte shows that no byte order mark was written.
        Assert.Equal((byte)'{', bytes[0]);
        var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal("2026-12-23T12:00:00.000Z", docs[0].GetProperty("time").GetString());
        // 12.5 has an exact binary form, so it survives the way from float through text to double
        // unchanged.
        Assert.Equal(("design", "TotalCoins : 100.000to500.000", 12.5), (docs[1].GetProperty("kind").GetString(), docs[1].GetProperty("name").GetString(), docs[1].GetProperty("value").GetDouble()));
        Assert.Equal(("progression", "Level1", 2, 0), (docs[2].GetProperty("kind").GetString(), docs[2].GetProperty("name").GetString(), docs[2].GetProperty("status").GetInt32(), docs[2].GetProperty("score").GetInt32()));
        // Three lines are in the file but one event is here: the list holds what this instance
        // took, not what the file had.
        Assert.Single(second.Events);
    }

    [Fact]
    public void A_torn_last_line_is_ended_before_the_next_event()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        // One whole line, then one cut off without a line break, as a process killed in mid-write
        // would leave it.
        File.WriteAllText(path, "{\"time\":\"2026-12-23T12:00:00.000Z\",\"kind\":\"design\"}\n{\"time\":\"2026-12-2");
        var sdk = new AnalyticsSdk(folder);
        sdk.DesignEvent("A", 0);
        sdk.DesignEvent("B", 1);

        var lines = File.ReadAllLines(path);
        // The whole line, the torn one kept as it was, then A and B on lines of their own.
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"time\":\"2026-12-2", lines[1]);
        Assert.Equal(["A", "B"], lines[2..].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public void A_missing_folder_gets_one_warning_and_events_are_still_taken()
    {
        var log = new Log();
        var warnings = new List<string>();
        // Attached before the SDK is built, so a warning raised by the constructor is counted too.
        log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };
        var sdk = new AnalyticsSdk(Path.Combine(folder, "missing", "deeper"), log);
        sdk.DesignEvent("A", 0);
        sdk.DesignEvent("B", 1);
        Assert.Single(warnings);
        Assert.Contains("analytics.jsonl", warnings[0]);
        Assert.Equal(["A", "B"], sdk.Events.Select(e => e.Name));
    }

    [Fact]
    public void The_ready_notice_reaches_listeners_once_and_late_listeners_at_once()
    {
        var sdk = new AnalyticsSdk(null);
        var heard = 0;
        sdk.Initialized += () => heard++;
        sdk.NotifyInitialized();
        sdk.NotifyInitialized();
        Assert.Equal(1, heard);
        // Subscribing after the notice calls the handler straight away, taking the count from 1 to
        // 2.
        sdk.Initialized += () => heard++;
        Assert.Equal(2, heard);
    }
}
