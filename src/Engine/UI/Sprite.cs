using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A named picture: a texture and the part of it to show (pixels, origin top-left as the texture's rows).
/// <see cref="Border"/> (left, bottom, right, top in pixels) keeps the edges unstretched for sliced images.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? source = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Source = source ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public Rect Source { get; }
    public Vector4 Border { get; }

    /// <summary>Texture pixels per canvas unit for sliced borders and native sizes.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    public Vector2 Size => new(Source.Width, Source.Height);
    public float Aspect => Source.Height <= 0 ? 1 : Source.Width / Source.Height;

    /// <summary>Texture coordinates of a point given as a fraction (0..1, y up) of the source rectangle.</summary>
    public Vector2 Uv(float fx, float fy) =>
        new((Source.X + fx * Source.Width) / Texture.Width, (Source.Y + (1 - fy) * Source.Height) / Texture.Height);

    public override string ToString() => Name;
}
