namespace Engine;

/// <summary>
/// What the game wants of the window, which the windowed host applies as it changes: fullscreen, vsync, the
/// placement to open at, and the icon. The host writes back where the window is now, so it can be remembered.
/// </summary>
public sealed class WindowSettings
{
    public bool FullScreen { get; set; }
    public bool VSync { get; set; }

    /// <summary>Where the window opens (screen pixels); null lets the host choose.</summary>
    public WindowPlacement? Placement { get; set; }

    /// <summary>Where the (non-fullscreen) window is now, kept current by the host.</summary>
    public WindowPlacement? Current { get; set; }

    /// <summary>The window's icon as RGBA pixels, top row first; null leaves the system's.</summary>
    public IconImage? Icon { get; set; }
}
