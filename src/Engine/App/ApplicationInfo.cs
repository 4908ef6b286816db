using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Application and system information, the target frame rate, quit and pause notifications and the clipboard.</summary>
public sealed class ApplicationInfo
{
    private string clipboard = "";

    public string Version { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0";

    public string ProductName { get; set; } = "Delvrun";

    public string Platform { get; } = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows"
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "macOS" : "Linux";

    /// <summary>A readable description of the operating system and machine.</summary>
    public string SystemDescription { get; } =
        $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {Environment.ProcessorCount} cores, .NET {Environment.Version}";

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Fullscreen, vsync, placement and icon of the window; the windowed host follows it.</summary>
    public WindowSettings Window { get; } = new();

    /// <summary>Where saves, the log and analytics go.</summary>
    public string DataPath { get; set; } = "";

    /// <summary>Where the content files are read from.</summary>
    public string ContentPath { get; set; } = "";

    private volatile bool quitRequested;

    /// <summary>True once <see cref="Quit"/> was called (from any thread: a stop signal asks from its own).</summary>
    public bool IsQuitRequested => quitRequested;

    /// <summary>Developer mode: debug tools are part of the scenes.</summary>
    public bool DevMode { get; set; }

    /// <summary>Text the host's clipboard backend reads and writes (in memory when there is none).</summary>
    public Func<string>? ClipboardGet { get; set; }
    public Action<string>? ClipboardSet { get; set; }

    public string Clipboard
    {
        get => ClipboardGet?.Invoke() ?? clipboard;
        set
        {
            clipboard = value ?? "";
            ClipboardSet?.Invoke(clipboard);
        }
    }

    /// <summary>Set when the run could not go on after an exception: what went wrong, or null.</summary>
    public string? CrashMessage { get; private set; }

    public bool Crashed => CrashMessage != null;

    /// <summary>
    /// Marks the run as crashed and asks the host to end it. The quit that follows flushes the store but calls no
    /// quit hook, so nothing derived from the broken state is saved. The first crash's message is kept.
    /// </summary>
    public void Crash(string message)
    {
        CrashMessage ??= message;
        quitRequested = true;
    }

    public event Action? Quitting;
    public event Action<bool>? PauseChanged;

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit() => quitRequested = true;

    internal void RaiseQuitting() => Quitting?.Invoke();
    internal void RaisePause(bool paused) => PauseChanged?.Invoke(paused);
}
