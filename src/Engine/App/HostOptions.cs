namespace Engine;

/// <summary>How a host runs: window size, fullscreen, how many frames, and where the last frame's picture goes.</summary>
public sealed class HostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Delvrun";
    public bool FullScreen { get; set; }

    /// <summary>Four samples a pixel; off by default, as it costs a software rasterizer about a third of its frame rate.</summary>
    public bool Antialias { get; set; }

    /// <summary>Quit after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; set; }

    /// <summary>A PNG of the last frame is written here before quitting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// Frames per second the window host aims for in this run whatever the game asks (0: as fast as it can); null
    /// follows <see cref="ApplicationInfo.TargetFrameRate"/>. The game's own setting is left as it is.
    /// </summary>
    public int? FrameCap { get; set; }

    /// <summary>Frame length of the headless host in seconds, and of the window host's first frame.</summary>
    public float FixedFrame { get; set; } = 1f / 60f;
}
