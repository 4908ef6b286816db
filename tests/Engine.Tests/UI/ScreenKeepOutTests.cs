using Engine.UI;

namespace Engine.Tests.UI;

public class ScreenKeepOutTests
{
    [Theory]
    // clear of the area: stays
    [InlineData(100, 100, 0)]
    // under the top band: moves down below it
    [InlineData(100, 650, -90)]
    // at the very bottom, under a bottom banner: moves up above it
    [InlineData(100, 5, 35)]
    public void A_label_moves_out_of_a_keep_out_area_and_stays_on_screen(float x, float y, float expected)
    {
        var keepOut = new ScreenKeepOut();
        keepOut.Add(new Rect(0, 600, 1280, 120));
        keepOut.Add(new Rect(0, 0, 400, 40));
        Assert.Equal(expected, keepOut.VerticalShift(new Rect(x, y, 60, 40), 720), 3);
    }

    [Fact]
    public void Pushed_out_of_one_area_into_the_next_it_clears_both()
    {
        var keepOut = new ScreenKeepOut();
        keepOut.Add(new Rect(0, 660, 1280, 60));
        keepOut.Add(new Rect(500, 580, 300, 80));
        var shift = keepOut.VerticalShift(new Rect(600, 650, 60, 40), 720);
        Assert.Equal(540 - 650, shift, 3);
    }
}
