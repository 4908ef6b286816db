/*
 * Paints user interface shapes into textures and hands them out as shared sprites. Each public
 * shape method turns its arguments into a text key and asks Cached, which runs the matching Make
 * method when the key is new. A Make method creates a texture, paints from back to front with
 * TexturePainter, calls BleedEdges after the last shape and wraps the result in a Sprite. Painting
 * uses pixels with y growing downwards, and sizes are mostly fractions of the texture or radius,
 * so a shape keeps its proportions at any size.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Bright icons and panel shapes made in code: circles, rounded rectangles (sliced, so they stretch cleanly),
/// rings, coins, gems, stars, arrows, soft shadows and the joystick's look. Shapes are white unless a colour is
/// given, so an image's colour tints them.
/// </summary>
public static class SpriteFactory
{
    private static readonly Vector4 White = Vector4.One;

    /// <summary>
    /// Nothing here removes entries, so each distinct key keeps its texture for the life of the
    /// process. Callers with the same key get the same Sprite object, so setting its PixelsPerUnit
    /// affects all of them. If two threads ask for a new key together, both may paint, but both
    /// receive the one sprite that was stored.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> Made = new();

    /// <summary>
    /// Every shape is painted once per process and then shared: a sprite is plain data (its pixels never change after
    /// painting), and painting one costs whole arrays of pixels, which used to be made again on every level load.
    /// </summary>
    private static Sprite Cached(string key, Func<Sprite> make) => Made.GetOrAdd(key, _ => make());

    /// <summary>
    /// The key must hold each argument that affects the result, the name included, or a caller
    /// would be given another caller's sprite. A null colour and an explicit white have different
    /// keys, although the pixels come out the same.
    /// </summary>
    public static Sprite Circle(int size = 128, Vector4? color = null, string name = "Circle") =>
        Cached($"Circle|{size}|{color}|{name}", () => MakeCircle(size, color, name));

    /// <summary>A rounded rectangle with its corners as the sliced border: stretch it to any panel size.</summary>
    public static Sprite RoundedRect(int radius = 24, Vector4? color = null, string name = "RoundedRect") =>
        Cached($"RoundedRect|{radius}|{color}|{name}", () => MakeRoundedRect(radius, color, name));

    /// <summary>A blurred rounded rectangle to lay under a panel as its shadow (sliced).</summary>
    public static Sprite SoftShadow(int radius = 24, int blur = 16, string name = "SoftShadow") =>
        Cached($"SoftShadow|{radius}|{blur}|{name}", () => MakeSoftShadow(radius, blur, name));

    public static Sprite Ring(int size = 128, float thickness = 12, Vector4? color = null, string name = "Ring") =>
        Cached($"Ring|{size}|{thickness}|{color}|{name}", () => MakeRing(size, thickness, color, name));

    /// <summary>A gold coin: rim, face, an inner ring, an embossed star and a shine.</summary>
    public static Sprite Coin(int size = 128, string name = "Coin") =>
        Cached($"Coin|{size}|{name}", () => MakeCoin(size, name));

    /// <summary>A cut gem with light and dark facets in the given colour.</summary>
    public static Sprite Gem(int size = 128, Vector4? color = null, string name = "Gem") =>
        Cached($"Gem|{size}|{color}|{name}", () => MakeGem(size, color, name));

    public static Sprite Star(int size = 128, Vector4? color = null, string name = "Star") =>
        Cached($"Star|{size}|{color}|{name}", () => MakeStar(size, color, name));

    /// <summary>An arrow pointing right (turn the image to point elsewhere).</summary>
    public static Sprite Arrow(int size = 128, Vector4? color = null, string name = "Arrow") =>
        Cached($"Arrow|{size}|{color}|{name}", () => MakeArrow(size, color, name));

    public static Sprite JoystickBase(int size = 256) =>
        Cached($"JoystickBase|{size}", () => MakeJoystickBase(size));

    public static Sprite JoystickKnob(int size = 192) =>
        Cached($"JoystickKnob|{size}", () => MakeJoystickKnob(size));

    private static Sprite MakeCircle(int size, Vector4? color, string name)
    {
        var t = new Texture(name, size, size);
        // The radius stops one pixel short of the border: size 128 gives centre 64 and radius 63.
        new TexturePainter(t).Circle(new Vector2(size / 2f), size / 2f - 1, color ?? White);
        new TexturePainter(t).BleedEdges();
        return new Sprite(name, t);
    }

    private static Sprite MakeRoundedRect(int radius, Vector4? color, string name)
    {
        // Two corners plus four pixels. Radius 24 gives a 52 pixel texture with borders of 25,
        // which leaves a 2 pixel middle to be stretched. The curve ends at 0.5 + 24 = 24.5, inside
        // the border, so corners are not distorted.
        var size = radius * 2 + 4;
        var t = new Texture(name, size, size);
        new TexturePainter(t).RoundedRect(new Vector2(0.5f), new Vector2(size - 0.5f), radius, color ?? White);
        var b = radius + 1;
        new TexturePainter(t).BleedEdges();
        return new Sprite(name, t, border: new Vector4(b, b, b, b));
    }

    private static Sprite MakeSoftShadow(int radius, int blur, string name)
    {
        var size = (radius + blur) * 2 + 4;
        var t = new Texture(name, size, size);
        // The solid shape is inset by the blur plus one pixel to leave room for the fade. With
        // radius 24 and blur 16 the texture is 84 wide, the inset is 17 and the corner curve ends
        // at 17 + 24 = 41, exactly the border computed below.
        var m = blur + 1f;
        new TexturePainter(t).RoundedRect(new Vector2(m), new Vector2(size - m), radius, new Vector4(0, 0, 0, 1), blur * 2);
        var b = radius + blur + 1;
        new TexturePainter(t).BleedEdges();
        return new Sprite(name, t, border: new Vector4(b, b, b, b));
    }

    private static Sprite MakeRing(int size, float thickness, Vector4? color, string name)
    {
        var t = new Texture(name, size, size);
        new TexturePainter(t).Ring(new Vector2(size / 2f), size / 2f - 1, thickness, color ?? White);
        new TexturePainter(t).BleedEdges();
        return new Sprite(name, t);
    }

    private static Sprite MakeCoin(int size, string name)
    {
        var t = new Texture(name, size, size);
        var c = new Vector2(size / 2f);
        var r = size / 2f - 1;
        var p = new TexturePainter(t);
        // Order matters, since each shape covers part of the ones before it. A positive y offset
        // lies lower on the picture, so this darkest disc shows as an edge beneath the coin.
        p.Circle(c + new Vector2(0, r * 0.06f), r * 0.97f, UiColor.Hex("#B86E0A"));
        p.Circle(c, r * 0.94f, UiColor.Hex("#E79A12"));
        p.Circle(c, r * 0.80f, UiColor.Hex("#FFC633"));
        p.Ring(c, r * 0.70f, r * 0.07f, UiColor.Hex("#EDA21B"));
        // A darker, slightly larger star set a little lower comes first; the light star over it
        // then looks raised.
        p.Polygon(StarPoints(c + new Vector2(0, r * 0.03f), r * 0.42f, r * 0.19f), UiColor.Hex("#E08E0B"));
        p.Polygon(StarPoints(c, r * 0.40f, r * 0.18f), UiColor.Hex("#FFE07A"));
        p.Ellipse(c + new Vector2(-r * 0.36f, -r * 0.42f), new Vector2(r * 0.22f, r * 0.12f), new Vector4(1, 1, 1, 0.55f));
        new TexturePainter(t).BleedEdges();
        return new Sprite(name, t);
    }

    private static Sprite MakeGem(int size, Vector4? color, string name)
    {
        // Unlike the plain shapes, a gem without a colour is blue, because its facets are shades
        // of the base colour and lightening white would show no difference.
        var col = color ?? UiColor.Hex("#3FD0FF");
        var t = new Texture(name, size, size);
        var s = size;
        // Maps fractions of the texture to pixels, with (0, 0) at the top left.
        Vector2 P(float x, float y) => new(x * s, y * s);
        var p = new TexturePainter(t);
        Vector2[] outline = [P(0.28f, 0.14f), P(0.72f, 0.14f), P(0.94f, 0.38f), P(0.5f, 0.92f), P(0.06f, 0.38f)];
        // The dark outline is slightly larger than the inner shape painted next, and what remains
        // uncovered forms the rim.
        p.Polygon(outline, Shade(col, 0.55f));
        Vector2[] inner = [P(0.30f, 0.18f), P(0.70f, 0.18f), P(0.89f, 0.385f), P(0.5f, 0.86f), P(0.11f, 0.385f)];
        p.Polygon(inner, col);
        // Neighbouring facets share corner points such as (0.38, 0.385), so moving one means
        // moving it in each polygon that uses it. The centre triangle and the upper right facet
        // are not painted separately and keep the base colour.
        p.Polygon([P(0.30f, 0.18f), P(0.70f, 0.18f), P(0.62f, 0.385f), P(0.38f, 0.385f)], Lighten(col, 0.45f));
        p.Polygon([P(0.11f, 0.385f), P(0.38f, 0.385f), P(0.5f, 0.86f)], Shade(col, 0.8f));
        p.Polygon([P(0.62f, 0.385f), P(0.89f, 0.385f), P(0.5f, 0.86f)], Lighten(col, 0.15f));
        p.Polygon([P(0.30f, 0.18f), P(0.38f, 0.385f), P(0.11f, 0.385f)], Lighten(col, 0.25f));
        p.Polygon([P(0.36f, 0.22f), P(0.48f, 0.22f), P(0.42f, 0.34f)], new Vector4(1, 1, 1, 0.8f));
        new TexturePainter(t).BleedEdges();
        return new Sprite(name, t);
    }

    private static Sprite MakeStar(int size, Vector4? color, string name)
    {
        var t = new Texture(name, size, size);
        // Placed below the middle because a star with a point up reaches 0.48 above its centre but
        // only about 0.39 below it. The shape then spans roughly 0.05 to 0.92 of the height.
        var c = new Vector2(size / 2f, size * 0.53f);
        new TexturePainter(t).Polygon(StarPoints(c, size * 0.48f, size * 0.2f), color ?? White);
        new TexturePainter(t).BleedEdges();
        return new Sprite(name, t);
    }

    private static Sprite MakeArrow(int size, Vector4? color, string name)
    {
        var t = new Texture(name, size, size);
        var s = size;
        Vector2 P(float x, float y) => new(x * s, y * s);
        // Walks round the outline from the upper left of the shaft. The points mirror about y =
        // 0.5: the shaft spans 0.38 to 0.62, and the head widens to 0.16 and 0.84 at x = 0.55
        // before meeting at the tip.
        new TexturePainter(t).Polygon([P(0.08f, 0.38f), P(0.55f, 0.38f), P(0.55f, 0.16f), P(0.94f, 0.5f), P(0.55f, 0.84f), P(0.55f, 0.62f), P(0.08f, 0.62f)], color ?? White);
        new TexturePainter(t).BleedEdges();
        return new Sprite(name, t);
    }

    private static Sprite MakeJoystickBase(int size)
    {
        var t = new Texture("JoystickBase", size, size);
        var c = new Vector2(size / 2f);
        var r = size / 2f - 2;
        // A faint dark disc under a nearly opaque white rim, so the game stays visible through the
        // middle. The colours are fixed, which is why size alone is enough for the key.
        new TexturePainter(t)
            .Circle(c, r, new Vector4(0.1f, 0.12f, 0.2f, 0.28f))
            .Ring(c, r, r * 0.07f, new Vector4(1, 1, 1, 0.85f));
        new TexturePainter(t).BleedEdges();
        return new Sprite("JoystickBase", t);
    }

    private static Sprite MakeJoystickKnob(int size)
    {
        var t = new Texture("JoystickKnob", size, size);
        var c = new Vector2(size / 2f);
        var r = size / 2f - 2;
        // Painted from back to front: a translucent shadow set lower, the body, a whiter area and
        // a highlight at the upper left.
        new TexturePainter(t)
            .Circle(c + new Vector2(0, r * 0.08f), r * 0.96f, new Vector4(0, 0, 0, 0.25f))
            .Circle(c, r * 0.92f, UiColor.Hex("#F4F7FF"))
            .Circle(c + new Vector2(0, r * 0.1f), r * 0.7f, UiColor.Hex("#FFFFFF"))
            .Ellipse(c + new Vector2(-r * 0.3f, -r * 0.38f), new Vector2(r * 0.25f, r * 0.13f), new Vector4(1, 1, 1, 0.9f));
        new TexturePainter(t).BleedEdges();
        return new Sprite("JoystickKnob", t);
    }

    /// <summary>The points of a five-pointed star around a centre, first point up.</summary>
    public static Vector2[] StarPoints(Vector2 center, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and advances 36
            // degrees per point. Even points use the outer radius and odd ones the inner: point 0
            // is the top tip, point 1 a notch at -54 degrees, point 2 the next tip at -18.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>
    /// Scales the colour towards black and keeps alpha: 0.5 with f = 0.55 becomes 0.275.
    /// </summary>
    private static Vector4 Shade(Vector4 c, float f) => new(c.X * f, c.Y * f, c.Z * f, c.W);
    /// <summary>
    /// Moves each channel the fraction f of its remaining way to 1, so colours within 0..1 stay
    /// there: 0.5 with f = 0.45 becomes 0.725. Alpha is kept.
    /// </summary>
    private static Vector4 Lighten(Vector4 c, float f) => new(c.X + (1 - c.X) * f, c.Y + (1 - c.Y) * f, c.Z + (1 - c.Z) * f, c.W);
}
