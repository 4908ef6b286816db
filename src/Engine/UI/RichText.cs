using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Splits rich text into styled runs. Understood tags: &lt;b&gt;, &lt;color=#RRGGBB&gt; (also #RRGGBBAA and a few
/// names), &lt;size=N&gt; (also Npx, N%, Nem and +N/-N), their closing tags, &lt;br&gt; and the inline sprite forms
/// &lt;sprite name="X"&gt;, &lt;sprite="X"&gt; and &lt;sprite=X&gt;. Anything else in angle brackets stays as text.
/// Closing a tag that is not open does nothing.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string? text, bool rich = true)
    {
        var runs = new List<TextRun>();
        char[]? buffer = null;
        Parse((text ?? "").AsMemory(), rich, runs, ref buffer);
        return runs;
    }

    /// <summary>
    /// Parses into <paramref name="runs"/> (cleared first). Text without tags is one run over the source itself;
    /// otherwise the text with its tags taken out is written to <paramref name="buffer"/> (made or grown when too
    /// short, else reused) and the runs are ranges of it. Nothing is allocated once the buffer is big enough and
    /// the sprite names seen before.
    /// </summary>
    public static void Parse(ReadOnlyMemory<char> source, bool rich, List<TextRun> runs, ref char[]? buffer)
    {
        runs.Clear();
        var text = source.Span;
        if (text.Length == 0) return;
        if (!rich || text.IndexOf('<') < 0)
        {
            // no tag: the whole text is one plain run, as the walk below would make it
            runs.Add(new TextRun(source, false, null, null));
            return;
        }
        // the text without its tags is never longer than the text
        if (buffer == null || buffer.Length < text.Length) buffer = new char[Math.Max(text.Length, (buffer?.Length ?? 0) * 2)];
        var state = scratch ??= new State();
        state.Begin(runs, buffer);
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var end = text[(i + 1)..].IndexOf('>');
                if (end >= 0 && state.TryApply(text.Slice(i + 1, end)))
                {
                    i += end + 2;
                    continue;
                }
            }
            state.Append(ch);
            i++;
        }
        state.Flush();
        state.End();
    }

    /// <summary>Every character of the text with the tags taken out (sprites as nothing).</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Chars.Span);
        return sb.ToString();
    }

    [ThreadStatic] private static State? scratch;

    // one set a thread, so parsing never waits on (or allocates for) a lock
    [ThreadStatic] private static HashSet<string>? spriteNames;

    /// <summary>The one string kept for a sprite name, so parsing the same tag again makes none.</summary>
    private static string Intern(ReadOnlySpan<char> name)
    {
        var names = spriteNames ??= [];
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(name, out var known)) return known;
        var made = name.ToString();
        names.Add(made);
        return made;
    }

    /// <summary>The walk's open tags and output, kept between parses.</summary>
    private sealed class State
    {
        private readonly Stack<Vector4> colors = new();
        private readonly Stack<(float? Size, float Scale, float Add)> sizes = new();
        private List<TextRun> runs = null!;
        private char[] buffer = [];
        private int bold, start, length;

        public void Begin(List<TextRun> into, char[] chars)
        {
            runs = into;
            buffer = chars;
            bold = start = length = 0;
            colors.Clear();
            sizes.Clear();
        }

        public void End()
        {
            runs = null!;
            buffer = [];
        }

        public void Append(char ch) => buffer[length++] = ch;

        private (float? Size, float Scale, float Add) CurrentSize => sizes.Count > 0 ? sizes.Peek() : (null, 1f, 0f);

        private Vector4? CurrentColor => colors.Count > 0 ? colors.Peek() : null;

        public void Flush()
        {
            if (length == start) return;
            var (size, scale, add) = CurrentSize;
            runs.Add(new TextRun(new ReadOnlyMemory<char>(buffer, start, length - start), bold > 0, CurrentColor, size, scale, null, add));
            start = length;
        }

        public bool TryApply(ReadOnlySpan<char> tag)
        {
            var t = tag.Trim();
            if (Is(t, "b")) { Flush(); bold++; return true; }
            if (Is(t, "/b")) { Flush(); if (bold > 0) bold--; return true; }
            if (Is(t, "/color")) { Flush(); if (colors.Count > 0) colors.Pop(); return true; }
            if (Is(t, "/size")) { Flush(); if (sizes.Count > 0) sizes.Pop(); return true; }
            if (Is(t, "br")) { Append('\n'); return true; }
            if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                var value = Unquote(t[6..]);
                Vector4 c;
                if (value.StartsWith('#') ? !UiColor.TryParseHex(value, out c) : !UiColor.TryParseName(value, out c)) return false;
                Flush(); colors.Push(c); return true;
            }
            if (t.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            {
                var value = Unquote(t[5..]).Trim();
                if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
                var parent = CurrentSize;
                float? percent = null;
                if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
                {
                    if (float.TryParse(value[..^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var em)) percent = em * 100;
                }
                else if (value.EndsWith('%') && float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) percent = pct;
                if (percent is { } p)
                {
                    Flush(); sizes.Push((parent.Size, parent.Scale * p / 100f, parent.Add * p / 100f)); return true;
                }
                if ((value.StartsWith('+') || value.StartsWith('-')) && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var rel))
                {
                    Flush(); sizes.Push((parent.Size, parent.Scale, parent.Add + rel)); return true;
                }
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var abs) && abs > 0)
                {
                    Flush(); sizes.Push((abs, 1f, 0f)); return true;
                }
                return false;
            }
            if (t.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
            {
                var name = SpriteName(t);
                if (name.IsEmpty) return false;
                Flush();
                var (size, scale, add) = CurrentSize;
                runs.Add(new TextRun(ReadOnlyMemory<char>.Empty, bold > 0, CurrentColor, size, scale, Intern(name), add));
                return true;
            }
            return false;
        }

        private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The name of a sprite tag, empty where it has none.</summary>
    private static ReadOnlySpan<char> SpriteName(ReadOnlySpan<char> tag)
    {
        var rest = tag[6..].Trim();
        if (rest.StartsWith('=')) return Unquote(rest[1..]);
        var at = rest.IndexOf("name", StringComparison.OrdinalIgnoreCase);
        if (at < 0) return default;
        var after = rest[(at + 4)..].TrimStart();
        if (!after.StartsWith('=')) return default;
        after = after[1..].TrimStart();
        if (after.StartsWith('"') || after.StartsWith('\''))
        {
            var close = after[1..].IndexOf(after[0]);
            return close < 0 ? default : after.Slice(1, close);
        }
        var space = after.IndexOf(' ');
        return space < 0 ? after : after[..space];
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) return s[1..^1];
        return s;
    }
}
