/*
 * Sums per-character advances from UiFonts into a width, and takes line height and ascent as fixed
 * fractions of the font size, whichever font is loaded.
 */
using Engine.UI;

namespace Engine.Raylib.Ui;

/// <summary>Measures text with the fonts the painter draws with, so labels lay out exactly as they appear.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly UiFonts fonts;

    public RaylibTextMeasurer(UiFonts fonts) => this.fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair is one character with one advance, so its second half is skipped.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\t') cp = ' ';
            w += fonts.Advance(bold, cp);
        }
        // Advances are in units of the font size: 0.5 and 0.6 at size 20 give 22.
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.08f;

    public float Ascent(float fontSize) => fontSize * 0.8f;
}
