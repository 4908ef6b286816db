using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A stretch of text in one style, or an inline sprite (<see cref="SpriteName"/> set, <see cref="Text"/> empty).
/// <see cref="Color"/> and <see cref="Size"/> are null where the label's own apply; <see cref="SizeScale"/>
/// multiplies the label's size and <see cref="SizeAdd"/> adds to it for relative size tags.
/// </summary>
public readonly record struct TextRun(string Text, bool Bold, Vector4? Color, float? Size, float SizeScale = 1f, string? SpriteName = null, float SizeAdd = 0f)
{
    public bool IsSprite => SpriteName != null;

    public float ResolveSize(float baseSize) => MathF.Max(1f, (Size ?? baseSize) * SizeScale + SizeAdd);
}
