namespace Engine;

/// <summary>A store that keeps backups of the saved game beside it.</summary>
public interface IPreferenceBackups
{
    /// <summary>Flushes and keeps a checked copy of the save as the newest backup; false (logged) when none could be made.</summary>
    bool WriteBackup();
}
