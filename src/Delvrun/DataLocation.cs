/*
 * Picks a per-user folder by operating system and only composes the path, without creating
 * anything on disk.
 */
using System.Runtime.InteropServices;

namespace Delvrun.App;

/// <summary>Where the player's saves, log and analytics live.</summary>
public static class DataLocation
{
    /// <summary>The player's data folder for this platform.</summary>
    public static string Default()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Delvrun");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            return Path.Combine(home, "Library", "Application Support", "Delvrun");
        // On other systems a non-empty XDG_DATA_HOME wins; unset or empty falls back to
        // .local/share under the home folder. The last part is lower case here.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "delvrun");
    }
}
