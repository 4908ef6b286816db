/*
 * Checks how the folder for saved data is chosen on each platform and how it is created. Locate
 * only works out a path, while Resolve also creates the folder and reports success or an error.
 * Platform, environment, home and application data are passed in as arguments, so rules for
 * several platforms can be tested on one machine. Only the creation test writes to disk, inside a
 * temporary folder.
 */
using Engine;

namespace Engine.Tests.Preferences;

public class DataFolderTests
{
    private static string? Locate(string? overridePath, string platform, string? xdg, string? home, string? appData = null)
    {
        // Only this variable is known to the lookup; any other name yields null. The real
        // environment therefore has no influence through it.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        return DataFolder.Locate(overridePath, platform, k => env.GetValueOrDefault(k), home, appData, out _);
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME wins, and then HOME may even be missing. An empty or relative
    /// value counts as unset and falls back to .local/share under HOME.
    /// </summary>
    public static TheoryData<string?, string?, string> LinuxCases => new()
    {
        // XDG_DATA_HOME, HOME, expected folder
        { "/data/xdg", "/home/ann", "/data/xdg/delvrun" },
        { null, "/home/ann", "/home/ann/.local/share/delvrun" },
        { "", "/home/ann", "/home/ann/.local/share/delvrun" },
        { "relative/share", "/home/ann", "/home/ann/.local/share/delvrun" },
        { "./share", "/home/ann", "/home/ann/.local/share/delvrun" },
        { "/data/xdg", null, "/data/xdg/delvrun" },
    };

    [Theory]
    [MemberData(nameof(LinuxCases))]
    public void Linux_follows_the_xdg_rules(string? xdg, string? home, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // the paths of the cases are Unix paths
        Assert.Equal(expected, Locate(null, "Linux", xdg, home));
    }

    [Fact]
    public void Other_platforms_and_the_override()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal("/Users/ann/Library/Application Support/Delvrun", Locate(null, "macOS", "/ignored", "/Users/ann"));
        // Path.Combine is used because the Windows rule runs here on a Unix system, which joins
        // with a forward slash.
        Assert.Equal(Path.Combine("/roaming", "Delvrun"), Locate(null, "Windows", null, "/home/ann", "/roaming"));
        Assert.Equal("/chosen/dir", Locate("/chosen/dir", "Linux", "/data/xdg", "/home/ann"));
        // a relative override is the player's own choice, taken from where they stand
        Assert.Equal(Path.GetFullPath("saves"), Locate("saves", "Linux", "/data/xdg", "/home/ann"));
    }

    /// <summary>
    /// The cases have no absolute base to build on: a relative or missing variable with no usable
    /// home, a relative home, or empty application data on Windows. The last has a good XDG folder,
    /// but a blank override is an error and does not fall back to it.
    /// </summary>
    [Theory]
    [InlineData(null, "Linux", "relative", null)]
    [InlineData(null, "Linux", null, "")]
    [InlineData(null, "macOS", null, "relative/home")]
    [InlineData(null, "Windows", null, "/home/ann")]
    [InlineData("  ", "Linux", "/data/xdg", "/home/ann")]
    public void Without_a_usable_location_there_is_an_error_and_never_the_working_directory(
        string? overridePath, string platform, string? xdg, string? home)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        var result = DataFolder.Resolve(overridePath, platform, k => env.GetValueOrDefault(k), home, appData: "");
        Assert.False(result.Succeeded);
        Assert.Null(result.Path);
        Assert.Contains("--data-dir", result.Error);
    }

    [Fact]
    public void A_missing_folder_is_made_with_its_parents_and_a_file_in_its_place_is_reported()
    {
        using var temp = new TempFolder();
        var xdg = Path.Combine(temp.Path, "fresh-account", ".local", "share");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };

        // The home folder does not exist, so success can only come from the XDG path, of which
        // several levels are still missing.
        var first = DataFolder.Resolve(null, "Linux", k => env.GetValueOrDefault(k), "/nonexistent-home", null);
        Assert.True(first.Succeeded, first.Error);
        Assert.Equal(Path.Combine(xdg, "delvrun"), first.Path);
        Assert.True(first.Created);
        Assert.True(Directory.Exists(first.Path));
        // The new folder is open to its owner alone. The check is skipped on Windows, where
        // reading a Unix file mode is not supported.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(first.Path!));

        // Resolving again finds the folder in place and succeeds, but reports that it created
        // nothing.
        var second = DataFolder.Resolve(null, "Linux", k => env.GetValueOrDefault(k), "/nonexistent-home", null);
        Assert.True(second.Succeeded);
        Assert.False(second.Created);

        var blocked = Path.Combine(temp.Path, "blocked");
        File.WriteAllText(blocked, "");
        var failed = DataFolder.Resolve(blocked, "Linux", _ => null, null, null);
        Assert.False(failed.Succeeded);
        Assert.Contains(blocked, failed.Error);

        // Here the file stands where a parent folder is needed, so creation fails one level down.
        // The error must name the full path that was asked for, not just the file in the way.
        var under = DataFolder.Resolve(Path.Combine(blocked, "below"), "Linux", _ => null, null, null);
        Assert.False(under.Succeeded);
        Assert.Contains(Path.Combine(blocked, "below"), under.Error);
    }
}
