using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Finds and makes the folder where the player's saves, log and analytics live:
/// Linux <c>$XDG_DATA_HOME/delvrun</c> (else <c>~/.local/share/delvrun</c>), Windows <c>%APPDATA%\Delvrun</c>,
/// macOS <c>~/Library/Application Support/Delvrun</c>. A folder given on the command line wins.
/// The working directory is never used in place of a folder that cannot be found.
/// </summary>
public static class DataFolder
{
    /// <summary>The file name of the saved-preferences store inside the data folder.</summary>
    public const string PreferencesFileName = "prefs.db";

    /// <summary>The folder name under the platform's data location (lower case on Linux, as is the custom there).</summary>
    public const string LinuxFolderName = "delvrun";

    public const string FolderName = "Delvrun";

    /// <summary>The command-line option that names the folder.</summary>
    public const string OverrideOption = "--data-dir";

    /// <summary>Finds the data folder for this machine and user and makes it if missing.</summary>
    public static DataFolderResult Resolve(string? overridePath = null) =>
        Resolve(overridePath, CurrentPlatform(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The store file inside a data folder.</summary>
    public static string PreferencesPath(string dataFolder) => System.IO.Path.Combine(dataFolder, PreferencesFileName);

    /// <summary>
    /// Resolves with an explicit platform ("Linux", "Windows" or "macOS"), environment, home folder and roaming
    /// application-data folder, then makes the folder.
    /// </summary>
    internal static DataFolderResult Resolve(string? overridePath, string platform, Func<string, string?> environment,
        string? home, string? appData)
    {
        var located = Locate(overridePath, platform, environment, home, appData, out var error);
        return located == null ? DataFolderResult.Failure(error) : Create(located);
    }

    internal static string? Locate(string? overridePath, string platform, Func<string, string?> environment,
        string? home, string? appData, out string error)
    {
        error = "";
        if (overridePath != null)
        {
            if (string.IsNullOrWhiteSpace(overridePath))
            {
                error = $"The data folder given with {OverrideOption} is empty.";
                return null;
            }
            try
            {
                return System.IO.Path.GetFullPath(overridePath);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                error = $"The data folder given with {OverrideOption} ('{overridePath}') is not a valid path: {ex.Message}";
                return null;
            }
        }

        switch (platform)
        {
            case "Windows":
                if (IsAbsolute(appData)) return System.IO.Path.Combine(appData!, FolderName);
                error = $"The application data folder (%APPDATA%) is not known; pass {OverrideOption} DIR to choose where saves go.";
                return null;
            case "macOS":
                if (IsAbsolute(home)) return System.IO.Path.Combine(home!, "Library", "Application Support", FolderName);
                error = $"The home folder is not known; pass {OverrideOption} DIR to choose where saves go.";
                return null;
            default:
                // XDG: a relative XDG_DATA_HOME is invalid and is ignored
                var xdg = environment("XDG_DATA_HOME");
                if (IsAbsolute(xdg)) return System.IO.Path.Combine(xdg!, LinuxFolderName);
                if (IsAbsolute(home)) return System.IO.Path.Combine(home!, ".local", "share", LinuxFolderName);
                error = $"Neither XDG_DATA_HOME nor the home folder is set to an absolute path; pass {OverrideOption} DIR to choose where saves go.";
                return null;
        }
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && System.IO.Path.IsPathFullyQualified(path);

    private static DataFolderResult Create(string path)
    {
        try
        {
            if (File.Exists(path))
                return DataFolderResult.Failure($"The data folder '{path}' cannot be made: a file is in its place.");
            if (Directory.Exists(path)) return DataFolderResult.Success(path, false);
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return DataFolderResult.Success(path, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return DataFolderResult.Failure($"The data folder '{path}' cannot be made: {ex.Message}");
        }
    }

    private static string CurrentPlatform() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows"
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "macOS" : "Linux";
}
