/*
 * Reads the raw pixels of generated sprites to check their alpha, their colour under clear pixels
 * and their slicing border.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class SpriteFactoryTests
{
    /// <summary>
    /// Pixels are stored row by row with four bytes each, alpha last, so pixel (1, 1) of a 64 wide
    /// texture has its alpha at (64 + 1) * 4 + 3 = 263.
    /// </summary>
    private static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    [Fact]
    public void Shapes_are_solid_inside_clear_outside_and_soft_at_the_edge()
    {
        var circle = SpriteFactory.Circle(64).Texture;

        Assert.Equal(255, Alpha(circle, 32, 32));
        Assert.Equal(0, Alpha(circle, 1, 1));
        // Walks the middle row from the left edge towards the centre, which crosses the outline
        // once.
        var edge = Enumerable.Range(0, 32).Select(x => Alpha(circle, x, 32)).ToList();
        Assert.Contains(edge, a => a is > 0 and < 255);
    }

    [Fact]
    public void Transparent_pixels_next_to_a_shape_carry_its_colour()
    {
        var star = SpriteFactory.Star(64, new Vector4(1, 0.8f, 0, 1)).Texture;
        // just outside the top point of the star
        var i = (1 * star.Width + 32) * 4;

        Assert.Equal(0, star.Pixels[i + 3]);
        // Red is full although alpha is 0; filtering that blends neighbouring pixels would
        // otherwise mix a foreign colour into the edge.
        Assert.Equal(255, star.Pixels[i]);
    }

    [Fact]
    public void A_rounded_panel_is_sliced_at_its_corner_radius()
    {
        var panel = SpriteFactory.RoundedRect(16);

        Assert.Equal(new Vector4(17), panel.Border);
        // 36 is two borders of 17 with 2 stretchable pixels between.
        Assert.Equal(new Vector2(36, 36), panel.Size);
        Assert.Equal(255, Alpha(panel.Texture, 18, 18));
        Assert.True(Alpha(panel.Texture, 0, 0) < 40);
    }
}
