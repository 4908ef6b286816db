using Engine;

namespace Delvrun.App;

/// <summary>The pieces of the platform the executable picks: the preference store.</summary>
public static class Platform
{
    /// <summary>
    /// Opens the saved-preferences store in the data folder.
    /// SWAP POINT: an in-memory store until the SQLite store lands; then this returns the SQLite store.
    /// </summary>
    public static IPreferenceStore OpenPreferences(string dataDir, Log log)
    {
        _ = dataDir;
        log.Info("preferences: in memory for this run");
        return new MemoryPreferenceStore();
    }
}
