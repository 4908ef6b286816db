/*
 * Checks that the SQLite preference store rotates its backups and recovers from damaged files.
 * Play writes a rising level number and backs up after each one, so the number found in a file
 * tells which win it came from. Tests then damage files on disk, open the store again, and look at
 * the restored value, the start notice and the warnings gathered from the log. Each test works in
 * its own temporary folder.
 */
using Engine;

namespace Engine.Tests.Preferences;

public sealed class BackupTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();
    private readonly List<string> warnings = [];

    public BackupTests() => log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };

    public void Dispose() => folder.Dispose();

    private string DbPath => folder.File(DataFolder.PreferencesFileName);

    private SqlitePreferenceStore Open() => new(DbPath, log);

    /// <summary>Wins levels 1..<paramref name="wins"/>, keeping a backup at each, and returns the store.</summary>
    private SqlitePreferenceStore Play(int wins)
    {
        var store = Open();
        for (var level = 1; level <= wins; level++)
        {
            store.SetInt("Corvane.Levels.LevelNumber", level);
            Assert.True(store.WriteBackup());
        }
        return store;
    }

    /// <summary>
    /// Opens a backup as a store of its own. It gets a separate log so that anything it reports
    /// does not end up in warnings.
    /// </summary>
    private int LevelIn(string path)
    {
        using var s = new SqlitePreferenceStore(path, new Log());
        return s.GetInt("Corvane.Levels.LevelNumber");
    }

    [Fact]
    public void The_last_three_wins_are_kept_newest_first_and_the_oldest_goes()
    {
        using (var store = Play(5))
        {
            // Backup 1 is the newest. After five wins the numbers read 5, 4, 3, and wins 1 and 2
            // have been dropped.
            Assert.Equal([5, 4, 3], Enumerable.Range(1, 3).Select(n => LevelIn(store.BackupPath(n))));
            Assert.False(File.Exists(DbPath + ".backup-4"));
            Assert.False(File.Exists(DbPath + ".backup-new"));
        }
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_copy_that_fails_its_check_replaces_no_backup()
    {
        using var store = Play(3);
        // a folder where the new copy would go: the copy cannot be made, the three backups stay
        Directory.CreateDirectory(DbPath + ".backup-new");
        store.SetInt("Corvane.Levels.LevelNumber", 4);
        Assert.False(store.WriteBackup());
        Assert.Equal([3, 2, 1], Enumerable.Range(1, 3).Select(n => LevelIn(store.BackupPath(n))));
        Assert.Contains(warnings, w => w.Contains("older backups are kept"));
    }

    [Theory]
    [InlineData("damaged main file", 1)]
    [InlineData("damaged main file and newest backup", 2)]
    public void An_unreadable_save_is_restored_from_the_newest_good_backup_with_a_message(string kind, int from)
    {
        // The empty block closes the store before its file is overwritten. It leaves backups 1, 2
        // and 3 holding levels 3, 2 and 1.
        using (Play(3)) { }
        File.WriteAllText(DbPath, "not a database any more");
        if (kind.Contains("newest backup")) File.WriteAllText(DbPath + ".backup-1", "broken too");

        using var store = Open();

        // Backup n holds level 4 - n, so restoring from the second one gives 2.
        Assert.Equal(4 - from, store.GetInt("Corvane.Levels.LevelNumber"));
        Assert.Equal(store.BackupPath(from), store.RestoredFrom);
        Assert.Contains("restored from the backup", store.StartNotice);
        Assert.Equal("not a database any more", File.ReadAllText(DbPath + ".corrupt-1"));
        Assert.Contains(warnings, w => w.Contains(store.BackupPath(from)) && w.Contains(DbPath + ".corrupt-1"));
        // A restored store must also accept writes and keep them. It is closed explicitly before
        // the file is reopened, and using disposes it again at the end, so Dispose has to tolerate
        // a second call.
        store.SetInt("after", 1);
        store.Dispose();
        using var again = Open();
        Assert.Equal(1, again.GetInt("after"));
    }

    [Fact]
    public void With_no_good_backup_a_fresh_game_starts_and_says_where_the_old_file_went()
    {
        File.WriteAllText(DbPath, "garbage");
        File.WriteAllText(DbPath + ".backup-1", "garbage as well");
        using var store = Open();
        // With the main file and the only backup unreadable, nothing is restored and the store
        // starts with no entries.
        Assert.Null(store.RestoredFrom);
        Assert.Equal(0, store.Count);
        Assert.Contains("prefs.db.corrupt-1", store.StartNotice);
    }
}
