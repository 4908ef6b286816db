using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Whether a window can be opened here at all (the windowing library crashes rather than failing on Linux without a display).</summary>
public static class Display
{
    public const string NoDisplayMessage = "no display: run under a desktop session or with --headless";

    public static bool Available()
    {
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && !RuntimeInformation.IsOSPlatform(OSPlatform.FreeBSD)) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
