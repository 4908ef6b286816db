using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A piece of laid-out text: where it starts (left edge and top of its text box, in the label's local space,
/// y up), its font size, style and colour (null: the label's), or an inline sprite occupying
/// <see cref="Width"/> by <see cref="Size"/>. <see cref="Chars"/> is a range of the label's text, valid until
/// the label's text changes.
/// </summary>
public readonly record struct PlacedRun(ReadOnlyMemory<char> Chars, Vector2 TopLeft, float Size, bool Bold, Vector4? Color, float Width, string? SpriteName = null, int Line = 0)
{
    /// <summary>The characters as a new string (for tests and tools: the painter reads <see cref="Chars"/>).</summary>
    public string Text => Chars.ToString();
}
