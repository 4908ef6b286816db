/*
 * Covers how Log treats interpolated lines: they are counted by level even when nobody takes them,
 * but formatted only for a writer or listener. Loud counts its own formatting, so a skipped format
 * is visible, and Nested logs from inside its formatting to force two lines under construction at
 * once. The second test measures the calling thread's allocated bytes over a hundred untaken
 * lines.
 */
using System.Globalization;
using Engine;

namespace Engine.Tests.Diagnostics;

/// <summary>
/// An interpolated line reaches writers and listeners with the text the interpolated string gives, and costs nothing
/// when no one takes it.
/// </summary>
[Collection(nameof(AllocationCounting))]
public sealed class LogLineTests
{
    private sealed class Loud : IFormattable
    {
        public int Formatted;

        public string ToString(string? format, IFormatProvider? formatProvider)
        {
            Formatted++;
            return "loud";
        }
    }

    [Fact]
    public void A_line_is_written_and_heard_as_the_interpolated_string_and_not_formatted_for_no_one()
    {
        var log = new Log { Timestamps = false };
        var loud = new Loud();
        var seconds = 12.345f;
        log.Info($"bought {"Tile North"} at {seconds:0.0} s by {loud}");
        Assert.Equal(0, loud.Formatted);
        Assert.Equal(1, log.InfoCount);

        var written = new StringWriter();
        var heard = new List<LogMessage>();
        log.AddWriter(written, LogLevel.Info, LogLevel.Error);
        log.MessageLogged += heard.Add;
        log.Warning($"bought {"Tile North"} at {seconds:0.0} s by {loud}");
        // Built with the current culture, so the decimal separator matches on each machine: 12.3
        // or 12,3.
        var expected = $"bought Tile North at {seconds.ToString("0.0", CultureInfo.CurrentCulture)} s by loud";
        Assert.Equal("warning: " + expected + Environment.NewLine, written.ToString());
        Assert.Equal([new LogMessage(LogLevel.Warning, expected, "")], heard);
        Assert.Equal(1, log.WarningCount);

        // a line logged while a part of another is formatted gets its own buffer
        log.MessageLogged -= heard.Add;
        // The inner line is complete before the outer one resumes, so it is written first. A
        // shared buffer would mix the two texts.
        var inner = new Nested(log);
        log.Error($"outer {inner} end");
        Assert.EndsWith("error: inner 7" + Environment.NewLine + "error: outer nested end" + Environment.NewLine, written.ToString());
    }

    private sealed class Nested(Log log) : IFormattable
    {
        public string ToString(string? format, IFormatProvider? formatProvider)
        {
            log.Error($"inner {7}");
            return "nested";
        }
    }

    [Fact]
    public void A_line_no_one_takes_allocates_nothing()
    {
        var log = new Log();
        var name = "Tile North";
        // Runs the path once before measuring, so that first-use costs stay out of the count.
        log.Info($"autoplay: bought {name} at {1.5f:0.0} s");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) log.Info($"autoplay: bought {name} at {i * 0.5f:0.0} s");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
