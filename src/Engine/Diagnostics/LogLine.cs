using System.Runtime.CompilerServices;
using System.Text;

namespace Engine;

/// <summary>
/// An interpolated log line (<c>log.Info($"bought {name} at {time:0.0} s")</c>) formatted into a buffer of the
/// thread's, used again line after line, and only when someone takes the line: a writer of its level or a listener
/// of <see cref="Log.MessageLogged"/>. With no one listening nothing is formatted; a line written to the writers makes
/// no string (a listener gets one). The text is what the same interpolated string would give.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    [ThreadStatic] private static StringBuilder? buffer;

    private StringBuilder.AppendInterpolatedStringHandler inner;

    /// <summary>False when no one takes the line: the parts are not formatted.</summary>
    public readonly bool Enabled;

    internal readonly StringBuilder? Text;

    public LogLine(int literalLength, int formattedCount, Log log, out bool enabled)
    {
        enabled = Enabled = log.HasAudience;
        if (!enabled)
        {
            inner = default;
            Text = null;
            return;
        }
        var sb = buffer ??= new StringBuilder(256);
        // a line logged while another is being formatted (from a value's ToString) gets a buffer of its own
        buffer = null;
        sb.Clear();
        Text = sb;
        inner = new StringBuilder.AppendInterpolatedStringHandler(literalLength, formattedCount, sb);
    }

    public void AppendLiteral(string value) => inner.AppendLiteral(value);

    public void AppendFormatted(string? value) => inner.AppendFormatted(value);

    public void AppendFormatted(ReadOnlySpan<char> value) => inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment) => inner.AppendFormatted(value, alignment);

    public void AppendFormatted<T>(T value, int alignment, string? format) => inner.AppendFormatted(value, alignment, format);

    /// <summary>Gives the buffer back for the thread's next line.</summary>
    internal readonly void Release()
    {
        if (Text != null) buffer = Text;
    }
}
