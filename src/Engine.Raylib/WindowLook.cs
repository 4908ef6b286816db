using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Puts the window where it was last time (when that is still on a monitor) and gives it the game's icon.</summary>
internal static unsafe class WindowLook
{
    public static void Apply(WindowSettings window)
    {
        if (window.Placement is { } p && OnAMonitor(p))
        {
            Rl.SetWindowSize(Math.Max(320, p.Width), Math.Max(200, p.Height));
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

    /// <summary>True when the window's title bar would land on some monitor (a monitor unplugged since is not).</summary>
    private static bool OnAMonitor(WindowPlacement p)
    {
        if (p.Width < 100 || p.Height < 100) return false;
        var count = Rl.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var at = Rl.GetMonitorPosition(i);
            int w = Rl.GetMonitorWidth(i), h = Rl.GetMonitorHeight(i);
            if (p.X + 40 >= at.X && p.X + 40 < at.X + w && p.Y + 10 >= at.Y && p.Y + 10 < at.Y + h) return true;
        }
        return false;
    }
}
