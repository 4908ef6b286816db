using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether a window can be opened here at all. The windowing library crashes rather than failing when there is no
/// display on Linux, so the display is looked for first: DISPLAY must be set and the X display it names must answer.
/// The windowing library is built for X11 only, so WAYLAND_DISPLAY alone is not a display (a Wayland session runs
/// the game through XWayland, which sets DISPLAY).
/// The probe's X connection stays open until <see cref="ReleaseProbe"/>, which the window host calls once its window
/// is up: an X server that resets when its last client leaves (Xvfb without -noreset) would otherwise be resetting
/// just as the windowing library connects, and that connection fails or crashes.
/// </summary>
public static class Display
{
    public const string NoDisplayMessage = "no display: run under a desktop session or with --headless";

    private static readonly Lock Gate = new();
    private static IntPtr library;
    private static IntPtr probe;
    private static IntPtr closeDisplay;

    public static bool Available()
    {
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && !RuntimeInformation.IsOSPlatform(OSPlatform.FreeBSD)) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x)) return XDisplayAnswers() ?? true;
        return false;
    }

    /// <summary>Closes the probe's connection to the X display, if one is open. Call once the window is up (or failed to open).</summary>
    public static unsafe void ReleaseProbe()
    {
        lock (Gate)
        {
            if (probe != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)closeDisplay)(probe);
            if (library != IntPtr.Zero) NativeLibrary.Free(library);
            probe = library = closeDisplay = IntPtr.Zero;
        }
    }

    /// <summary>A second line for the no-display message when only WAYLAND_DISPLAY is set, else null.</summary>
    public static string? Hint() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "WAYLAND_DISPLAY is set but DISPLAY is not: the game draws through X11, so it needs XWayland (DISPLAY) in a Wayland session"
            : null;

    /// <summary>Connects to the X display and keeps the connection; null when the X library is not there to ask.</summary>
    private static unsafe bool? XDisplayAnswers()
    {
        lock (Gate)
        {
            if (probe != IntPtr.Zero) return true;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                NativeLibrary.Free(lib);
                return null;
            }
            var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display == IntPtr.Zero)
            {
                NativeLibrary.Free(lib);
                return false;
            }
            library = lib;
            probe = display;
            closeDisplay = close;
            return true;
        }
    }
}
