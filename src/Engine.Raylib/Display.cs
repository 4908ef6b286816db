using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can be opened here at all. The windowing library crashes rather than failing when there is no
/// display on Linux, so the display is looked for first: DISPLAY must be set and the X display it names must answer.
/// The windowing library is built for X11 only, so WAYLAND_DISPLAY alone is not a display (a Wayland session runs
/// the game through XWayland, which sets DISPLAY).
/// </summary>
public static class Display
{
    public const string NoDisplayMessage = "no display: run under a desktop session or with --headless";

    public static bool Available()
    {
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && !RuntimeInformation.IsOSPlatform(OSPlatform.FreeBSD)) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x)) return XDisplayAnswers() ?? true;
        return false;
    }

    /// <summary>A second line for the no-display message when only WAYLAND_DISPLAY is set, else null.</summary>
    public static string? Hint() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "WAYLAND_DISPLAY is set but DISPLAY is not: the game draws through X11, so it needs XWayland (DISPLAY) in a Wayland session"
            : null;

    /// <summary>Opens and closes a connection to the X display; null when the X library is not there to ask.</summary>
    private static unsafe bool? XDisplayAnswers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return null;
            var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
