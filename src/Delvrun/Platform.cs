using Engine;

namespace Delvrun.App;

/// <summary>The pieces of the platform the executable picks: the preference store.</summary>
public static class Platform
{
    /// <summary>Opens the saved-preferences store in the data folder (a bad file is moved aside and a fresh one started).</summary>
    public static IPreferenceStore OpenPreferences(string dataDir, Log log) =>
        new SqlitePreferenceStore(DataFolder.PreferencesPath(dataDir), log);
}
