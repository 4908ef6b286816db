namespace Engine.Raylib;

/// <summary>
/// The native library takes a picture of its own on every F12 (compiled in, with no switch to turn it off) and
/// writes it as "screenshotNNN.png" into the folder that was the working folder when the window opened. The host
/// takes its own picture into the data folder; this opens the window from a private empty folder, so the library's
/// copy lands there, sweeps it away after each F12, and removes the folder when the window closes. The player's
/// working folder never gets a stray file.
/// </summary>
internal sealed class NativeScreenshotTrap : IDisposable
{
    private const string Prefix = "delvrun-capture-";

    private readonly string? folder;

    private NativeScreenshotTrap(string? folder) => this.folder = folder;

    /// <summary>Runs <paramref name="openWindow"/> with a private folder as the working folder, then restores the real one.</summary>
    public static NativeScreenshotTrap Around(Action openWindow)
    {
        string? folder = null;
        string? previous = null;
        try
        {
            RemoveLeftovers();
            folder = Path.Combine(Path.GetTempPath(), $"{Prefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(folder);
            previous = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder = null;
        }
        try
        {
            openWindow();
        }
        finally
        {
            if (previous != null)
            {
                try { Directory.SetCurrentDirectory(previous); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        return new NativeScreenshotTrap(folder);
    }

    /// <summary>Folders of runs that ended without closing their window (killed): removed when their process is gone.</summary>
    private static void RemoveLeftovers()
    {
        foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            var name = Path.GetFileName(dir);
            var dash = name.IndexOf('-', Prefix.Length);
            if (dash < 0 || !int.TryParse(name.AsSpan(Prefix.Length, dash - Prefix.Length), out var pid) || IsRunning(pid)) continue;
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Deletes what the library wrote.</summary>
    public void Sweep()
    {
        if (folder == null || !Directory.Exists(folder)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        Sweep();
        if (folder == null) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
