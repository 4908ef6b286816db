namespace Engine.UI;

/// <summary>
/// Measures text for layout. The windowed host installs one with the real font metrics as a runtime service;
/// without it labels use <see cref="ApproximateTextMeasurer"/>. Sizes are the font size in canvas units.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of a single line of plain text (a tab measures as a space).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>The height of one line of text at a size, before the label's line spacing.</summary>
    float LineHeight(float fontSize);

    /// <summary>From the top of a line to its baseline.</summary>
    float Ascent(float fontSize);
}
