using Engine.Raylib;

namespace Engine.Raylib.Tests;

public sealed class WindowFitTests
{
    private static readonly WindowPlacement Laptop = new(0, 0, 1366, 768);

    [Theory]
    [InlineData(100, 80, 1280, 720, 86, 48, 1280, 720)] // fits, but its foot and side were off the monitor: moved in, not shrunk
    [InlineData(50, 40, 800, 600, 50, 40, 800, 600)] // fits where it is: unchanged
    [InlineData(0, 0, 1920, 1080, 0, 0, 1366, 768)] // left on a bigger monitor: the whole of this one
    [InlineData(900, 10, 1000, 300, 366, 10, 1000, 300)] // hanging off the right edge: moved in
    [InlineData(10, 10, 120, 150, 10, 10, 320, 200)] // below the least size: raised to it
    public void A_window_left_at_a_place_comes_back_whole_on_the_monitor_it_lands_on(int x, int y, int w, int h, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), WindowLook.Fit(new WindowPlacement(x, y, w, h), Laptop));

    [Fact]
    public void A_second_monitor_to_the_right_is_fitted_in_its_own_coordinates() =>
        Assert.Equal(new WindowPlacement(1366, 0, 1280, 1024), WindowLook.Fit(new WindowPlacement(1400, 0, 1920, 1080), new WindowPlacement(1366, 0, 1280, 1024)));
}
