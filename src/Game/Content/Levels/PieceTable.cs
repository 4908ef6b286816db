using System.Text;

namespace Delvrun.Content.Levels;

/// <summary>
/// The piece table of content/levels/README.md, written from the registered piece definitions so the designers'
/// page names exactly the kinds, characters and settings the parser takes. The README holds it between
/// <see cref="Begin"/> and <see cref="End"/>; a test checks it matches.
/// </summary>
public static class PieceTable
{
    public const string Begin = "<!-- piece table: written from the piece definitions, do not edit by hand -->";
    public const string End = "<!-- end of piece table -->";

    public static string Markdown(PieceRegistry pieces)
    {
        var text = new StringBuilder();
        text.Append("| char | kind | settings | what it is | the autoplay |\n");
        text.Append("|---|---|---|---|---|\n");
        foreach (var d in pieces)
        {
            text.Append("| ").Append(d.Glyph is { } g ? $"`{Escape(g.ToString())}`" : "legend").Append(" | `").Append(d.Name).Append("` | ");
            text.Append(d.Settings.Count == 0 ? "none" : string.Join("; ", d.Settings.Select(Setting))).Append(" | ");
            text.Append(Escape(Describe(d))).Append(" | ").Append(Autoplay(d.Autoplay)).Append(" |\n");
        }
        return text.ToString();
    }

    /// <summary>The text between the markers of a README, or null when it has none.</summary>
    public static string? Extract(string readme)
    {
        var a = readme.IndexOf(Begin, StringComparison.Ordinal);
        var b = readme.IndexOf(End, StringComparison.Ordinal);
        if (a < 0 || b < a) return null;
        return readme[(a + Begin.Length)..b].Replace("\r\n", "\n").Trim('\n') + "\n";
    }

    /// <summary>The README with the table between its markers rewritten.</summary>
    public static string Rewrite(string readme, PieceRegistry pieces)
    {
        var a = readme.IndexOf(Begin, StringComparison.Ordinal);
        var b = readme.IndexOf(End, StringComparison.Ordinal);
        if (a < 0 || b < a) throw new ArgumentException("the README has no piece table markers", nameof(readme));
        return readme[..(a + Begin.Length)] + "\n" + Markdown(pieces) + readme[b..];
    }

    private static string Setting(PieceSetting s)
    {
        var form = s.Type switch
        {
            SettingType.Numbers => "N,N",
            SettingType.Pieces => "C,C",
            _ => "N",
        };
        var range = !s.IsBounded ? "" : s.Max == int.MaxValue ? $", {s.Min} or more" : $", {s.Min} to {s.Max}";
        return $"`{s.Name}={form}`{(s.Required ? " (required)" : "")}: {Escape(s.Summary)}{range}";
    }

    private static string Describe(PieceDefinition d)
    {
        var notes = new List<string>();
        if (d.InDirt) notes.Add("may lie inside a dirt cube; digging the cube frees it");
        if (d.Unique) notes.Add("a legend character of it stands in one cell only");
        if (d.PerLevel == PieceCount.ExactlyOne) notes.Add("exactly one in the level");
        if (d.PerLevel == PieceCount.AtMostOne) notes.Add("at most one in a level");
        return notes.Count == 0 ? d.Summary : $"{d.Summary} ({string.Join("; ", notes)})";
    }

    private static string Autoplay(AutoplayRole role) => role switch
    {
        AutoplayRole.Wall => "goes round it",
        AutoplayRole.Pickup => "walks onto it",
        AutoplayRole.Use => "pushes into it, never crosses it",
        AutoplayRole.Door => "crosses it once open",
        AutoplayRole.Sell => "sells gems at it",
        _ => "walks over it",
    };

    private static string Escape(string text) => text.Replace("|", "\\|");
}
