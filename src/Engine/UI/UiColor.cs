/*
 * Turns bytes, hex strings and a short list of names into RGBA vectors. The string overloads
 * forward to the span ones, which do the parsing, and Hex throws where TryParseHex returns false.
 * Hex and names are parsed separately, so a caller accepting both must try each.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.UI;

/// <summary>Colours as the UI uses them: RGBA in 0..1, from hex strings or bytes.</summary>
public static class UiColor
{
    public static Vector4 Rgb(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB", "#RRGGBBAA", "#RGB" or "#RGBA" (the '#' optional).</summary>
    public static Vector4 Hex(string hex) => TryParseHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not a colour");

    public static bool TryParseHex(string text, out Vector4 color) => TryParseHex(text.AsSpan(), out color);

    public static bool TryParseHex(ReadOnlySpan<char> text, out Vector4 color)
    {
        // A failed parse returns false and leaves opaque white in the out colour.
        color = Vector4.One;
        // Scoped lets s point at the stack buffer below; the compiler would otherwise reject that
        // assignment.
        scoped var s = text.Trim();
        if (s.StartsWith('#')) s = s[1..];
        Span<char> doubled = stackalloc char[8];
        if (s.Length is 3 or 4)
        {
            // Each digit is written twice, so "F80" becomes "FF8800" and takes the six-digit path.
            for (var i = 0; i < s.Length; i++) doubled[2 * i] = doubled[2 * i + 1] = s[i];
            s = doubled[..(s.Length * 2)];
        }
        if (s.Length is not (6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so shift them up and append FF: FF8800 becomes FF8800FF,
        // fully opaque.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Vector4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>A few colour names that rich text accepts besides hex.</summary>
    public static bool TryParseName(string name, out Vector4 color) => TryParseName(name.AsSpan(), out color);

    /// <summary>A few colour names that rich text accepts besides hex, in any case.</summary>
    public static bool TryParseName(ReadOnlySpan<char> name, out Vector4 color)
    {
        // Negative red marks "not found", so every entry in Names needs a red of 0 or more; on
        // failure the caller receives -1 in all channels.
        color = new Vector4(-1);
        foreach (var (known, value) in Names)
            if (name.Equals(known, StringComparison.OrdinalIgnoreCase)) { color = value; break; }
        return color.X >= 0;
    }

    private static readonly (string Name, Vector4 Color)[] Names =
    [
        ("white", Vector4.One),
        ("black", new Vector4(0, 0, 0, 1)),
        ("red", new Vector4(1, 0, 0, 1)),
        ("green", new Vector4(0, 1, 0, 1)),
        ("blue", new Vector4(0, 0, 1, 1)),
        ("yellow", new Vector4(1, 0.92f, 0.016f, 1)),
        ("orange", new Vector4(1, 0.5f, 0, 1)),
        ("purple", new Vector4(0.63f, 0.13f, 0.94f, 1)),
        ("grey", new Vector4(0.5f, 0.5f, 0.5f, 1)),
        ("gray", new Vector4(0.5f, 0.5f, 0.5f, 1)),
    ];
}
