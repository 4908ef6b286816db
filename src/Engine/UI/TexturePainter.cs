using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Draws smooth (anti-aliased) shapes into a <see cref="Texture"/> so icons and panels can be made in code.
/// Coordinates are pixels from the top-left, as the texture's rows; colours are RGBA 0..1, blended over what is there.
/// Call <see cref="Texture.MarkChanged"/> (or <see cref="Done"/>) after drawing into a texture already on screen.
/// The per-pixel code is compiled optimised at its first call: a sprite is painted once a process, as a scene that
/// shows it is built, and unoptimised code took about ten times as long.
/// </summary>
public sealed class TexturePainter
{
    public TexturePainter(Texture texture) => Texture = texture;

    public Texture Texture { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TexturePainter Clear(Vector4 color)
    {
        // Replaces instead of blending, so even a transparent colour wipes what was there.
        for (var y = 0; y < Texture.Height; y++)
            for (var x = 0; x < Texture.Width; x++) Put(x, y, color, 1, replace: true);
        return this;
    }

    public TexturePainter Circle(Vector2 center, float radius, Vector4 color) =>
        Shape([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Vector2.Distance(p, center) - radius, color, center - new Vector2(radius + 2), center + new Vector2(radius + 2));

    public TexturePainter Ring(Vector2 center, float radius, float thickness, Vector4 color) =>
        Shape([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Abs(Vector2.Distance(p, center) - (radius - thickness / 2)) - thickness / 2, color, center - new Vector2(radius + 2), center + new Vector2(radius + 2));

    public TexturePainter Ellipse(Vector2 center, Vector2 radii, Vector4 color) =>
        Shape([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var q = (p - center) / radii;
            var k = q.Length();
            return (k - 1) * MathF.Min(radii.X, radii.Y);
        }, color, center - radii - new Vector2(2), center + radii + new Vector2(2));

    public TexturePainter RoundedRect(Vector2 min, Vector2 max, float radius, Vector4 color, float softness = 0)
    {
        var c = (min + max) / 2;
        var half = (max - min) / 2;
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return Shape([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        }, color, min - new Vector2(2 + softness), max + new Vector2(2 + softness), softness);
    }

    public TexturePainter Polygon(IReadOnlyList<Vector2> points, Vector4 color)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return Shape([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => PolygonDistance(points, p), color, min - new Vector2(2), max + new Vector2(2));
    }

    /// <summary>A straight line with round ends.</summary>
    public TexturePainter Line(Vector2 a, Vector2 b, float width, Vector4 color) =>
        Shape([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0, 1);
            return Vector2.Distance(p, a + ab * t) - width / 2;
        }, color, Vector2.Min(a, b) - new Vector2(width + 2), Vector2.Max(a, b) + new Vector2(width + 2));

    /// <summary>Any shape given by its signed distance in pixels (negative inside), with a soft edge of <paramref name="softness"/> pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TexturePainter Shape(Func<Vector2, float> distance, Vector4 color, Vector2? min = null, Vector2? max = null, float softness = 0)
    {
        // The box limits which pixels are tested, so it must enclose the shape and its soft edge
        // or they are cut off. A null bound means the texture's own edge.
        var x0 = Math.Max(0, (int)MathF.Floor(min?.X ?? 0));
        var y0 = Math.Max(0, (int)MathF.Floor(min?.Y ?? 0));
        var x1 = Math.Min(Texture.Width - 1, (int)MathF.Ceiling(max?.X ?? Texture.Width));
        var y1 = Math.Min(Texture.Height - 1, (int)MathF.Ceiling(max?.Y ?? Texture.Height));
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // Without softness the edge fades over one pixel: d = -0.5 covers fully, 0 covers
                // half, 0.5 not at all. A softness of 4 spreads the fade from -2 to 2.
                var cover = softness > 0 ? 1 - SmoothStep(-softness / 2, softness / 2, d) : Math.Clamp(0.5f - d, 0, 1);
                if (cover > 0) Put(x, y, color, cover, replace: false);
            }
        return this;
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their drawn neighbours, so filtering at the shape's edges does
    /// not pull in black from the empty background.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TexturePainter BleedEdges(int passes = 3)
    {
        var w = Texture.Width;
        var h = Texture.Height;
        var px = Texture.Pixels;
        // each pass reads the pixels as the last pass left them: one copy, refilled per pass
        var copy = new byte[px.Length];
        for (var pass = 0; pass < passes; pass++)
        {
            Buffer.BlockCopy(px, 0, copy, 0, px.Length);
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var i = (y * w + x) * 4;
                    if (copy[i + 3] != 0) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                            var j = (ny * w + nx) * 4;
                            if (copy[j + 3] == 0 && (copy[j] | copy[j + 1] | copy[j + 2]) == 0) continue;
                            r += copy[j]; g += copy[j + 1]; b += copy[j + 2]; n++;
                        }
                    if (n == 0) continue;
                    px[i] = (byte)(r / n); px[i + 1] = (byte)(g / n); px[i + 2] = (byte)(b / n);
                }
        }
        return this;
    }

    /// <summary>Marks the texture changed so the host uploads it again.</summary>
    public Texture Done()
    {
        Texture.MarkChanged();
        return Texture;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Put(int x, int y, Vector4 color, float cover, bool replace)
    {
        var px = Texture.Pixels;
        var i = (y * Texture.Width + x) * 4;
        var sa = Math.Clamp(color.W * cover, 0, 1);
        if (replace)
        {
            px[i] = ToByte(color.X); px[i + 1] = ToByte(color.Y); px[i + 2] = ToByte(color.Z); px[i + 3] = ToByte(sa);
            return;
        }
        var da = px[i + 3] / 255f;
        // Source-over blending with colours not premultiplied, hence the division by oa below.
        // Half-covering white over opaque black gives 0.5, stored as 128; over an empty pixel the
        // colour is kept whole and only alpha is lowered.
        var oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        for (var k = 0; k < 3; k++)
        {
            var s = k == 0 ? color.X : k == 1 ? color.Y : color.Z;
            var d = px[i + k] / 255f;
            px[i + k] = ToByte((s * sa + d * da * (1 - sa)) / oa);
        }
        px[i + 3] = ToByte(oa);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    private static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float PolygonDistance(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        var best = float.MaxValue;
        var inside = false;
        // j trails i and starts at the last point, so the outline closes without repeating the
        // first.
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[j];
            var b = poly[i];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            // Even-odd test: each edge crossed to the right of p flips the state, so doubly
            // enclosed areas count as outside. A horizontal edge fails the first comparison, which
            // keeps the division from meeting zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside ? -best : best;
    }
}
