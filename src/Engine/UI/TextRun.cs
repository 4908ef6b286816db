using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A stretch of text in one style, or an inline sprite (<see cref="SpriteName"/> set, <see cref="Chars"/> empty).
/// <see cref="Chars"/> is a range of the parsed text (the source itself where it had no tags), not a copy.
/// <see cref="Color"/> and <see cref="Size"/> are null where the label's own apply; <see cref="SizeScale"/>
/// multiplies the label's size and <see cref="SizeAdd"/> adds to it for relative size tags.
/// </summary>
public readonly record struct TextRun(ReadOnlyMemory<char> Chars, bool Bold, Vector4? Color, float? Size, float SizeScale = 1f, string? SpriteName = null, float SizeAdd = 0f)
{
    public TextRun(string text, bool bold, Vector4? color, float? size, float sizeScale = 1f, string? spriteName = null, float sizeAdd = 0f)
        : this(text.AsMemory(), bold, color, size, sizeScale, spriteName, sizeAdd)
    {
    }

    /// <summary>The characters as a new string (for tests and tools: drawing and layout read <see cref="Chars"/>).</summary>
    public string Text => Chars.ToString();

    public bool IsSprite => SpriteName != null;

    public float ResolveSize(float baseSize) => MathF.Max(1f, (Size ?? baseSize) * SizeScale + SizeAdd);
}
