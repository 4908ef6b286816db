using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Puts the window where it was last time (when that is still on a monitor) and gives it the game's icon.</summary>
internal static unsafe class WindowLook
{
    public static void Apply(WindowSettings window)
    {
        if (window.Placement is { } left && MonitorOf(left) is { } monitor)
        {
            var p = Fit(left, monitor);
            Rl.SetWindowSize(p.Width, p.Height);
            Rl.SetWindowPosition(p.X, p.Y);
        }
        if (window.Icon is { } icon)
        {
            fixed (byte* data = icon.Rgba)
            {
                var image = new Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // the windowing library copies the pixels
                Rl.SetWindowIcon(image);
            }
        }
    }

    /// <summary>The monitor the window's title bar would land on (a monitor unplugged since is none).</summary>
    private static WindowPlacement? MonitorOf(WindowPlacement p)
    {
        if (p.Width < 100 || p.Height < 100) return null;
        var count = Rl.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var at = Rl.GetMonitorPosition(i);
            int w = Rl.GetMonitorWidth(i), h = Rl.GetMonitorHeight(i);
            if (p.X + 40 >= at.X && p.X + 40 < at.X + w && p.Y + 10 >= at.Y && p.Y + 10 < at.Y + h) return new WindowPlacement((int)at.X, (int)at.Y, w, h);
        }
        return null;
    }

    /// <summary>
    /// The window left at <paramref name="p"/>, at least 320 x 200 and no larger than <paramref name="monitor"/> (a
    /// window left on a bigger monitor comes back whole on a smaller one), moved in as far as it must to lie on it.
    /// </summary>
    internal static WindowPlacement Fit(WindowPlacement p, WindowPlacement monitor)
    {
        int w = Math.Max(320, p.Width), h = Math.Max(200, p.Height);
        if (monitor.Width < 320 || monitor.Height < 200) return p with { Width = w, Height = h };
        w = Math.Min(w, monitor.Width);
        h = Math.Min(h, monitor.Height);
        var x = Math.Clamp(p.X, monitor.X, monitor.X + monitor.Width - w);
        var y = Math.Clamp(p.Y, monitor.Y, monitor.Y + monitor.Height - h);
        return new WindowPlacement(x, y, w, h);
    }
}
