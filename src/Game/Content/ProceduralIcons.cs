/*
 * Draws small square icons pixel by pixel and keeps each finished texture for later requests. Get
 * picks a shading function by name and calls it once per pixel with a point in -1..1; the function
 * returns a colour, or null outside the shape. Byte turns the colour into the texture's channels.
 * A new icon needs a shading function, a case in Get and an entry in Names.
 */
using System.Numerics;
using Engine;

namespace Delvrun.Content;

/// <summary>
/// The small pictures the game draws for its currencies, made in code so the game needs no image files:
/// "coin" (a gold disc), "gem" (a blue diamond), "key" (a brass key), "activator" (a glowing orb) and
/// "shovel" (a shovel blade).
/// </summary>
public static class ProceduralIcons
{
    public const int Size = 32;

    /// <summary>
    /// Finished textures by exact, case-sensitive name. It also serves as the lock, and callers
    /// share the stored texture, so drawing on one changes it for all of them.
    /// </summary>
    private static readonly Dictionary<string, Texture> Made = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> Names { get; } = ["coin", "gem", "key", "activator", "shovel"];

    /// <summary>The icon of that name, or null when there is none.</summary>
    public static Texture? Get(string name)
    {
        // Held while drawing too, so two threads asking for the same name get one texture and not
        // two.
        lock (Made)
        {
            if (Made.TryGetValue(name, out var known)) return known;
            Func<Vector2, Vector4?>? shade = name switch
            {
                "coin" => Coin,
                "gem" => Gem,
                "key" => Key,
                "activator" => Activator,
                "shovel" => Shovel,
                _ => null,
            };
            // Unknown names are not stored, so they add nothing to the dictionary.
            if (shade == null) return null;
            var texture = new Texture(name, Size, Size);
            for (var y = 0; y < Size; y++)
                for (var x = 0; x < Size; x++)
                {
                    // centre of the pixel in -1..1, y up
                    var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                    // Outside the shape the pixel keeps what the new texture had.
                    if (shade(p) is not { } c) continue;
                    texture.SetPixel(x, y, Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));
                }
            Made[name] = texture;
            return texture;
        }
    }

    /// <summary>
    /// Rounds, then clamps, so 0.5 gives 128 and a value above 1 gives 255 without wrapping round.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector4? Coin(Vector2 p)
    {
        var r = p.Length();
        if (r > 0.9f) return null;
        if (r > 0.75f) return new Vector4(0.85f, 0.6f, 0.1f, 1f);
        // Slightly brighter towards the top: 0.975 at y = 0.75, 0.825 at y = -0.75.
        var light = 0.9f + 0.1f * p.Y;
        return new Vector4(1f * light, 0.82f * light, 0.2f * light, 1f);
    }

    private static Vector4? Gem(Vector2 p)
    {
        // The 0.8 stretches the diamond upwards: it is 0.85 wide each way but would reach 1.06 in
        // height, so the picture's edge trims its tips.
        if (MathF.Abs(p.X) + MathF.Abs(p.Y) * 0.8f > 0.85f) return null;
        return p.Y > 0.2f ? new Vector4(0.6f, 0.9f, 1f, 1f) : new Vector4(0.2f, 0.55f, 0.95f, 1f);
    }

    private static Vector4? Key(Vector2 p)
    {
        var brass = new Vector4(0.9f, 0.75f, 0.3f, 1f);
        var ring = Vector2.Distance(p, new Vector2(-0.45f, 0f));
        if (ring is > 0.2f and < 0.4f) return brass;
        // Starts at -0.1, inside the ring's outer edge at -0.05, so shaft and ring join.
        if (p.X > -0.1f && p.X < 0.85f && MathF.Abs(p.Y) < 0.09f) return brass;
        if (p.X is > 0.55f and < 0.7f && p.Y < 0f && p.Y > -0.3f) return brass;
        if (p.X is > 0.75f and < 0.85f && p.Y < 0f && p.Y > -0.25f) return brass;
        return null;
    }

    private static Vector4? Activator(Vector2 p)
    {
        var r = p.Length();
        if (r > 0.85f) return null;
        var glow = 1f - r;
        // Near white in the middle and greener outwards; beyond a radius of 0.6 it turns partly
        // transparent, as a halo.
        return new Vector4(0.4f + 0.6f * glow, 1f, 0.5f + 0.5f * glow, r > 0.6f ? 0.6f : 1f);
    }

    private static Vector4? Shovel(Vector2 p)
    {
        if (MathF.Abs(p.X) < 0.08f && p.Y > -0.1f && p.Y < 0.85f) return new Vector4(0.55f, 0.35f, 0.2f, 1f);
        // The lower limit rises with distance from the middle, from -0.8 at the centre to -0.45 at
        // the sides, which gives the blade its point.
        if (MathF.Abs(p.X) < 0.35f && p.Y <= -0.1f && p.Y > -0.8f + MathF.Abs(p.X)) return new Vector4(0.75f, 0.78f, 0.82f, 1f);
        return null;
    }
}
