/*
 * Paints a small flag texture for each Country value and stores it in a sprite registry under the
 * code PlayerNominator gives for that value. Register walks the enum and calls Draw only for codes
 * the registry lacks. Draw fills a new texture through a TexturePainter, using Band and Stripes
 * for most striped flags. Later shapes cover earlier ones, so the order of the paint calls within
 * a flag matters.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>Small flag sprites drawn in code, registered under the codes name tags use ("AR" … "US", and "BL").</summary>
public static class CountryFlags
{
    public const int Width = 48;
    public const int Height = 32;

    public static void Register(SpriteRegistry registry)
    {
        foreach (Country c in Enum.GetValues<Country>())
        {
            var code = PlayerNominator.CountryCode(c);
            // A sprite already under this code stays, so a second call on the same registry draws
            // nothing, and art registered earlier wins over the painted flag.
            if (!registry.Contains(code)) registry.Register(code, Draw(c));
        }
    }

    /// <summary>
    /// Makes a new texture on each call, so keep the result rather than drawing the same flag
    /// again.
    /// </summary>
    public static Sprite Draw(Country country)
    {
        var code = PlayerNominator.CountryCode(country);
        var t = new Texture("Flag " + code, Width, Height);
        var p = new TexturePainter(t);
        // Floats keep thirds and sevenths from being cut to whole numbers: h / 3 is 10.67, where
        // Height / 3 would be 10.
        float w = Width, h = Height;
        var white = UiColor.Hex("#FFFFFF");
        var red = UiColor.Hex("#D52B1E");
        var blue = UiColor.Hex("#1E3A8A");
        switch (country)
        {
            case Country.Argentina:
                p.Clear(UiColor.Hex("#74ACDF"));
                Band(p, 0, h / 3, h * 2 / 3, white);
                p.Circle(new Vector2(w / 2, h / 2), h / 9, UiColor.Hex("#F6B40E"));
                break;
            case Country.Brazil:
                p.Clear(UiColor.Hex("#009C3B"));
                p.Polygon([new(w / 2, 3), new(w - 4, h / 2), new(w / 2, h - 3), new(4, h / 2)], UiColor.Hex("#FFDF00"));
                p.Circle(new Vector2(w / 2, h / 2), h / 4.5f, UiColor.Hex("#002776"));
                break;
            case Country.China:
                p.Clear(UiColor.Hex("#DE2910"));
                p.Polygon(SpriteFactory.StarPoints(new Vector2(w * 0.2f, h * 0.3f), h * 0.18f, h * 0.07f), UiColor.Hex("#FFDE00"));
                break;
            case Country.England:
                p.Clear(white);
                p.Line(new Vector2(w / 2, 0), new Vector2(w / 2, h), h / 5, red);
                p.Line(new Vector2(0, h / 2), new Vector2(w, h / 2), h / 5, red);
                break;
            case Country.Italy:
                Stripes(p, UiColor.Hex("#009246"), white, UiColor.Hex("#CE2B37"));
                break;
            case Country.Japan:
                p.Clear(white);
                p.Circle(new Vector2(w / 2, h / 2), h * 0.3f, UiColor.Hex("#BC002D"));
                break;
            case Country.Portugal:
                p.Clear(UiColor.Hex("#FF0000"));
                p.RoundedRect(Vector2.Zero, new Vector2(w * 0.4f, h), 0, UiColor.Hex("#006600"));
                p.Circle(new Vector2(w * 0.4f, h / 2), h / 5, UiColor.Hex("#FFE900"));
                break;
            case Country.Russia:
                Band(p, 0, 0, h / 3, white);
                Band(p, 0, h / 3, h * 2 / 3, UiColor.Hex("#0039A6"));
                Band(p, 0, h * 2 / 3, h, UiColor.Hex("#D52B1E"));
                break;
            case Country.Spain:
                Band(p, 0, 0, h / 4, UiColor.Hex("#AA151B"));
                Band(p, 0, h / 4, h * 3 / 4, UiColor.Hex("#F1BF00"));
                Band(p, 0, h * 3 / 4, h, UiColor.Hex("#AA151B"));
                break;
            case Country.UnitedStates:
                // Seven stripes of 32 / 7 = 4.57 units each, the even ones red, so red comes both
                // first and last. The blue field painted next is 4 / 7 of the height and so ends
                // where the fourth stripe does.
                for (var i = 0; i < 7; i++) Band(p, 0, i * h / 7, (i + 1) * h / 7, (i & 1) == 0 ? red : white);
                p.RoundedRect(Vector2.Zero, new Vector2(w * 0.45f, h * 4 / 7), 0, blue);
                break;
            default:
                // Country.None lands here, and so does a value without a case: a newly added
                // country gets this grey flag until it has its own.
                p.Clear(UiColor.Hex("#C8CCD4"));
                p.Ring(new Vector2(w / 2, h / 2), h * 0.32f, 3, UiColor.Hex("#8A90A0"));
                break;
        }
        return new Sprite(code, t);
    }

    /// <summary>
    /// Both y values are edges, not a start and a height; the band runs from x to the texture's
    /// right edge.
    /// </summary>
    private static void Band(TexturePainter p, float x, float y0, float y1, Vector4 color) =>
        p.RoundedRect(new Vector2(x, y0), new Vector2(Width, y1), 0, color);

    private static void Stripes(TexturePainter p, Vector4 a, Vector4 b, Vector4 c)
    {
        // Upright thirds that meet at x = 16 and x = 32.
        p.RoundedRect(Vector2.Zero, new Vector2(Width / 3f, Height), 0, a);
        p.RoundedRect(new Vector2(Width / 3f, 0), new Vector2(Width * 2 / 3f, Height), 0, b);
        p.RoundedRect(new Vector2(Width * 2 / 3f, 0), new Vector2(Width, Height), 0, c);
    }
}
