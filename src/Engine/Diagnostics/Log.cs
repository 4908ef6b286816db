namespace Engine;

/// <summary>
/// Plain lines at info, warning and error level. Every message reaches <see cref="MessageLogged"/> and the attached
/// writers (the console, the log file).
/// </summary>
public sealed class Log
{
    private readonly List<TextWriter> writers = [];
    private readonly object gate = new();

    public event Action<LogMessage>? MessageLogged;

    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }
    public int InfoCount { get; private set; }

    /// <summary>Lines below this level are counted and raised but not written.</summary>
    public LogLevel WriteLevel { get; set; } = LogLevel.Info;

    public void AddWriter(TextWriter writer)
    {
        lock (gate) writers.Add(writer);
    }

    public void RemoveWriter(TextWriter writer)
    {
        lock (gate) writers.Remove(writer);
    }

    public void Info(string text) => Write(LogLevel.Info, text, "");
    public void Warning(string text) => Write(LogLevel.Warning, text, "");
    public void Error(string text) => Write(LogLevel.Error, text, "");
    public void Exception(Exception ex) => Write(LogLevel.Error, $"{ex.GetType().Name}: {ex.Message}", ex.StackTrace ?? "");

    public void Write(LogLevel level, string text, string stackTrace)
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
                    foreach (var w in writers)
                    {
                        try
                        {
                            w.WriteLine(prefix + text);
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
        MessageLogged?.Invoke(new LogMessage(level, text, stackTrace));
    }
}
