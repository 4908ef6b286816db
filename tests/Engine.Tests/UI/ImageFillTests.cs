/*
 * Checks the geometry an Image builds for its fill methods, slicing and aspect setting. The tests
 * mostly build the triangles directly, without stepping a frame, and reduce them to a covered area
 * and a bounding box through one helper. Coordinates are relative to the centre of the image with
 * Y pointing up, because the images are made with a centred pivot.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Reads the vertices three at a time as separate triangles and sums their areas, so
    /// overlapping triangles would count twice and show up as too large an area. With no triangles
    /// the area is 0, while min and max keep their extreme starting values and mean nothing.
    /// </summary>
    private static (float area, Vector2 min, Vector2 max) Covered(Image image)
    {
        var tris = new List<UiVertex>();
        image.BuildGeometry(tris);
        var area = 0f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < tris.Count; i += 3)
        {
            var a = tris[i].Position; var b = tris[i + 1].Position; var c = tris[i + 2].Position;
            // Half the absolute cross product of two edges, so winding does not matter. For (0,0),
            // (200,0), (0,100) it is |200 * 100 - 0 * 0| / 2 = 10000.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            foreach (var p in new[] { a, b, c }) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        }
        return (area, min, max);
    }

    /// <summary>
    /// The image is 200 by 100, so it spans -100 to 100 and -50 to 50. Origin 0 fills from the left
    /// or the bottom, origin 1 from the right or the top. A quarter of the width is 50, which gives
    /// X -100 to -50 from the left and 50 to 100 from the right.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100f, -50f, -50f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50f, -50f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100f, -50f, 100f, 0f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, -100f, 0f, 100f, 50f)]
    public void A_linear_fill_covers_that_fraction_from_its_origin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        using var ui = new UiHarness();
        var image = UiObjects.Image(ui.Root, "Bar", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var (area, min, max) = Covered(image);
        Assert.Equal(200 * 100 * amount, area, 1);
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);
    }

    /// <summary>
    /// Area matches the fraction only at certain angles of a square. An eighth turn ends at a
    /// corner and covers a triangle of 50 * 50 / 2 = 1250, just 0.125 of 10000; a sixteenth would
    /// cover about 518, not 625. Choose new amounts in steps of an eighth.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    public void A_radial_fill_covers_its_share_of_a_square(float amount)
    {
        using var ui = new UiHarness();
        var image = UiObjects.Image(ui.Root, "Timer", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;

        Assert.Equal(100 * 100 * amount, Covered(image).area, 0);
    }

    [Fact]
    public void A_clockwise_quarter_from_the_top_covers_the_upper_right()
    {
        using var ui = new UiHarness();
        var image = UiObjects.Image(ui.Root, "Timer", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.25f;

        var (_, min, max) = Covered(image);
        // Starting at twelve o'clock and turning clockwise, the first quarter lies right of and
        // above the centre, so both axes run from 0 to 50.
        Assert.Equal(0f, min.X, 3);
        Assert.Equal(0f, min.Y, 3);
        Assert.Equal(50f, max.X, 3);
        Assert.Equal(50f, max.Y, 3);
    }

    [Fact]
    public void Fill_amount_is_kept_between_zero_and_one_and_zero_draws_nothing()
    {
        using var ui = new UiHarness();
        var image = UiObjects.Image(ui.Root, "Bar", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        image.FillAmount = 3;
        Assert.Equal(1f, image.FillAmount);
        // The stored value is clamped to 0 and no area is drawn, instead of a shape turned inside
        // out.
        image.FillAmount = -1;

        Assert.Equal(0f, Covered(image).area);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_is_cut_by_a_fill()
    {
        using var ui = new UiHarness();
        var image = UiObjects.Image(ui.Root, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 100), SpriteFactory.RoundedRect(20));
        Assert.Equal(ImageType.Sliced, image.Type);
        var tris = new List<UiVertex>();
        image.BuildGeometry(tris);
        // Nine patches of two triangles each, six vertices a patch.
        Assert.Equal(9 * 6, tris.Count);
        // The inner corner of the lower left patch sits 21 units in from each edge, the radius of
        // 20 plus one, whatever the size of the image.
        Assert.Contains(tris, v => v.Position == new Vector2(-150 + 21, -50 + 21));

        // The cut runs through the slices at the middle of the 300 wide image, leaving 150 by 100
        // and ending at X 0.
        image.FillAmount = 0.5f;
        var (area, _, max) = Covered(image);
        Assert.Equal(150 * 100, area, 1);
        Assert.Equal(0f, max.X);
    }

    [Fact]
    public void Preserving_the_aspect_fits_the_sprite_inside_and_centres_it()
    {
        using var ui = new UiHarness();
        var wide = new Sprite("Wide", new Texture("Wide", 200, 100));
        var image = UiObjects.Image(ui.Root, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100), wide);
        image.PreserveAspect = true;

        // The scale is the smaller of 100/200 and 100/100, so the sprite becomes 100 by 50. The
        // spare height is split evenly, which puts the bottom at -25.
        Assert.Equal(new Rect(-50, -25, 100, 50), image.DrawRect());
    }
}
