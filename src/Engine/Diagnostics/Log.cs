using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Engine;

/// <summary>
/// Plain lines at info, warning and error level. Every message reaches <see cref="MessageLogged"/> and the attached
/// writers (the console, the log file), each of which takes a range of levels. Written lines start with the local
/// time, to the millisecond.
/// </summary>
public sealed class Log
{
    private readonly List<(TextWriter Writer, LogLevel Min, LogLevel Max)> writers = [];
    private readonly object gate = new();

    public event Action<LogMessage>? MessageLogged;

    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }
    public int InfoCount { get; private set; }

    /// <summary>Lines below this level are counted and raised but not written.</summary>
    public LogLevel WriteLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether written lines start with the time (on by default).</summary>
    public bool Timestamps { get; set; } = true;

    /// <summary>Writes lines from <paramref name="min"/> to <paramref name="max"/> level to the writer.</summary>
    public void AddWriter(TextWriter writer, LogLevel min = LogLevel.Info, LogLevel max = LogLevel.Error)
    {
        lock (gate) writers.Add((writer, min, max));
    }

    public void RemoveWriter(TextWriter writer)
    {
        lock (gate) writers.RemoveAll(w => w.Writer == writer);
    }

    public void Info(string text) => Write(LogLevel.Info, text, "");
    public void Warning(string text) => Write(LogLevel.Warning, text, "");
    public void Error(string text) => Write(LogLevel.Error, text, "");

    /// <summary>An interpolated line, formatted only when someone takes it (see <see cref="LogLine"/>).</summary>
    public void Info([InterpolatedStringHandlerArgument("")] ref LogLine line) => Write(LogLevel.Info, ref line);
    public void Warning([InterpolatedStringHandlerArgument("")] ref LogLine line) => Write(LogLevel.Warning, ref line);
    public void Error([InterpolatedStringHandlerArgument("")] ref LogLine line) => Write(LogLevel.Error, ref line);

    /// <summary>An error line for an exception, followed by its full stack (inner exceptions included).</summary>
    public void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, (context == null ? "" : context + ": ") + $"{ex.GetType().Name}: {ex.Message}", ex.ToString());

    /// <summary>True while a line would be taken: a writer is attached or someone listens to <see cref="MessageLogged"/>.</summary>
    public bool HasAudience => MessageLogged != null || writers.Count > 0;

    public void Write(LogLevel level, string text, string stackTrace) => Write(level, text, null, stackTrace);

    private void Write(LogLevel level, ref LogLine line)
    {
        try
        {
            Write(level, null, line.Text, "");
        }
        finally
        {
            line.Release();
        }
    }

    /// <summary>Counts a line and hands it to the writers of its level and the listeners; its text is a string or a built line.</summary>
    private void Write(LogLevel level, string? text, StringBuilder? built, string stackTrace)
    {
        switch (level)
        {
            case LogLevel.Warning: WarningCount++; break;
            case LogLevel.Error: ErrorCount++; break;
            default: InfoCount++; break;
        }
        if (level >= WriteLevel)
        {
            lock (gate)
            {
                if (writers.Count > 0)
                {
                    var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
                    Span<char> stamp = stackalloc char[32];
                    var stampLength = 0;
                    // a log line's time stamp is the wall clock by nature; it never feeds game logic
#pragma warning disable RS0030
                    if (Timestamps) DateTimeOffset.Now.TryFormat(stamp, out stampLength, "yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
                    foreach (var (w, min, max) in writers)
                    {
                        if (level < min || level > max) continue;
                        try
                        {
                            w.Write(stamp[..stampLength]);
                            w.Write(prefix);
                            if (built == null) w.Write(text);
                            else
                                foreach (var chunk in built.GetChunks()) w.Write(chunk.Span);
                            w.WriteLine();
                            if (stackTrace.Length > 0) w.WriteLine(stackTrace);
                            w.Flush();
                        }
                        catch (IOException)
                        {
                            // a full disk or a closed console must not stop the game
                        }
                        catch (ObjectDisposedException)
                        {
                        }
                    }
                }
            }
        }
        if (MessageLogged is { } listeners) listeners(new LogMessage(level, text ?? built?.ToString() ?? "", stackTrace));
    }
}
