namespace Engine;

/// <summary>The size of the drawing surface in pixels; the host keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public bool FullScreen { get; set; }

    /// <summary>The player's UI size, multiplying every canvas's scale (1 is as designed).</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>The display's scale factor (2 on a typical high-DPI screen), from <see cref="Dpi"/>.</summary>
    public float DpiScale => Dpi > 0 ? Dpi / 96f : 1f;
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;
}
