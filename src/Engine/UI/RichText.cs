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
        if (string.IsNullOrEmpty(text)) return runs;
        if (!rich)
        {
            runs.Add(new TextRun(text, false, null, null));
            return runs;
        }
        if (text.IndexOf('<') < 0)
        {
            // no tag: the whole text is one plain run, as the walk below would make it
            runs.Add(new TextRun(text, false, null, null, 1f, null, 0f));
            return runs;
        }
        var bold = 0;
        var colors = new Stack<Vector4>();
        var sizes = new Stack<(float? size, float scale, float add)>();
        var sb = new StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            var (size, scale, add) = sizes.Count > 0 ? sizes.Peek() : (null, 1f, 0f);
            runs.Add(new TextRun(sb.ToString(), bold > 0, colors.Count > 0 ? colors.Peek() : null, size, scale, null, add));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1);
                    if (TryApply(tag))
                    {
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;

        bool TryApply(string tag)
        {
            var t = tag.Trim();
            var lower = t.ToLowerInvariant();
            switch (lower)
            {
                case "b":
                    Flush(); bold++; return true;
                case "/b":
                    Flush(); if (bold > 0) bold--; return true;
                case "/color":
                    Flush(); if (colors.Count > 0) colors.Pop(); return true;
                case "/size":
                    Flush(); if (sizes.Count > 0) sizes.Pop(); return true;
                case "br":
                    sb.Append('\n'); return true;
            }
            if (lower.StartsWith("color="))
            {
                var value = Unquote(t[6..]);
                Vector4 c;
                if (value.StartsWith('#') ? !UiColor.TryParseHex(value, out c) : !UiColor.TryParseName(value, out c)) return false;
                Flush(); colors.Push(c); return true;
            }
            if (lower.StartsWith("size="))
            {
                var value = Unquote(t[5..]).Trim();
                if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
                if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase)
                    && float.TryParse(value[..^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var em))
                    value = (em * 100).ToString(CultureInfo.InvariantCulture) + "%";
                var parent = sizes.Count > 0 ? sizes.Peek() : (null, 1f, 0f);
                if (value.EndsWith('%') && float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct))
                {
                    Flush(); sizes.Push((parent.size, parent.scale * pct / 100f, parent.add * pct / 100f)); return true;
                }
                if ((value.StartsWith('+') || value.StartsWith('-')) && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var rel))
                {
                    Flush(); sizes.Push((parent.size, parent.scale, parent.add + rel)); return true;
                }
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var abs) && abs > 0)
                {
                    Flush(); sizes.Push((abs, 1f, 0f)); return true;
                }
                return false;
            }
            if (lower.StartsWith("sprite"))
            {
                var name = SpriteName(t);
                if (name == null) return false;
                Flush();
                var (size, scale, add) = sizes.Count > 0 ? sizes.Peek() : (null, 1f, 0f);
                runs.Add(new TextRun("", bold > 0, colors.Count > 0 ? colors.Peek() : null, size, scale, name, add));
                return true;
            }
            return false;
        }
    }

    /// <summary>Every character of the text with the tags taken out (sprites as nothing).</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static string? SpriteName(string tag)
    {
        var rest = tag[6..].Trim();
        if (rest.StartsWith('='))
        {
            var v = Unquote(rest[1..]);
            return v.Length > 0 ? v : null;
        }
        var lower = rest.ToLowerInvariant();
        var at = lower.IndexOf("name", StringComparison.Ordinal);
        if (at < 0) return null;
        var after = rest[(at + 4)..].TrimStart();
        if (!after.StartsWith('=')) return null;
        after = after[1..].TrimStart();
        string value;
        if (after.StartsWith('"') || after.StartsWith('\''))
        {
            var q = after[0];
            var close = after.IndexOf(q, 1);
            if (close < 0) return null;
            value = after[1..close];
        }
        else
        {
            var space = after.IndexOf(' ');
            value = space < 0 ? after : after[..space];
        }
        return value.Length > 0 ? value : null;
    }

    private static string Unquote(string s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) return s[1..^1];
        return s;
    }
}
