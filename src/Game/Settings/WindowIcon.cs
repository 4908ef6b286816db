/*
 * Paints the window icon layer by layer into a square texture, with positions as fractions of the
 * size, and returns its pixels as an IconImage.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>The game's window icon, painted in code: a blue gem on a purple rounded square with a gold coin beside it.</summary>
public static class WindowIcon
{
    public static IconImage Draw(int size = 64)
    {
        var t = new Texture("Window Icon", size, size);
        var s = (float)size;
        // Turns fractions into pixels, so the drawing scales with size: at 64, 0.5 becomes 32.
        Vector2 P(float x, float y) => new(x * s, y * s);
        var p = new TexturePainter(t);
        p.RoundedRect(P(0.03f, 0.03f), P(0.97f, 0.97f), s * 0.2f, UiColor.Hex("#3B2A8F"));
        p.RoundedRect(P(0.08f, 0.08f), P(0.92f, 0.92f), s * 0.16f, UiColor.Hex("#5A43C9"));
        var gem = UiColor.Hex("#3FD0FF");
        // Painted first and slightly larger than the next polygon, so its rim remains as a dark
        // outline.
        p.Polygon([P(0.26f, 0.22f), P(0.66f, 0.22f), P(0.86f, 0.44f), P(0.46f, 0.88f), P(0.06f, 0.44f)], UiColor.Hex("#1F6A99"));
        p.Polygon([P(0.28f, 0.26f), P(0.64f, 0.26f), P(0.81f, 0.44f), P(0.46f, 0.82f), P(0.11f, 0.44f)], gem);
        p.Polygon([P(0.28f, 0.26f), P(0.64f, 0.26f), P(0.57f, 0.44f), P(0.35f, 0.44f)], UiColor.Hex("#A8ECFF"));
        p.Circle(P(0.76f, 0.74f), s * 0.17f, UiColor.Hex("#B86E0A"));
        p.Circle(P(0.76f, 0.73f), s * 0.15f, UiColor.Hex("#FFC633"));
        p.Circle(P(0.76f, 0.73f), s * 0.07f, UiColor.Hex("#FFE07A"));
        // The clone gives the icon its own pixel array, independent of the texture's.
        return new IconImage(size, size, (byte[])p.Done().Pixels.Clone());
    }
}
