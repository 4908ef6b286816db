namespace Engine.UI;

/// <summary>
/// Text widths from rough per-character proportions of a sans-serif font, for headless runs and tests where no
/// font is loaded. Close enough for layout to behave as it will on screen.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var em = 0f;
        foreach (var ch in text) em += Proportion(ch);
        return em * fontSize * (bold ? 1.08f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize;

    public float Ascent(float fontSize) => fontSize * 0.8f;

    private static float Proportion(char ch) => ch switch
    {
        ' ' or '\t' => 0.27f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' => 0.24f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.34f,
        'm' or 'w' or 'M' or 'W' => 0.78f,
        >= 'A' and <= 'Z' => 0.62f,
        >= '0' and <= '9' => 0.55f,
        _ => 0.53f,
    };
}
