/*
 * Exercises SqlitePreferenceStore against what already sits at its path: foreign or newer
 * databases, crash leftovers, damaged bytes and a folder that cannot be written. A test lays the
 * files down, with Run for a plain database or LeaveWithWal for one whose log was not folded back,
 * then opens a store and compares its answers with the bytes on disk. Warnings reach the tests
 * through one list filled by the log handler, so a store opened on the shared log during setup
 * must not warn, or the later count is off. xUnit builds a new instance for each case, so folder,
 * log and list start empty every time.
 */
using Engine;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Preferences;

/// <summary>The store looks at a file before it writes to it: what is not its own goes aside untouched, byte for byte.</summary>
public sealed class StoreFileCheckTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();
    private readonly List<string> warnings = [];

    public StoreFileCheckTests() => log.MessageLogged += m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Text); };

    public void Dispose() => folder.Dispose();

    private string DbPath => folder.File(DataFolder.PreferencesFileName);

    /// <summary>
    /// The empty suffix stands for the database itself, so one loop over the suffixes covers the
    /// database and both companions.
    /// </summary>
    private static readonly string[] Companions = ["", "-wal", "-shm"];

    /// <summary>Runs <paramref name="sql"/> on a database in WAL mode and copies it with its -wal and -shm (as a crash leaves them) to <paramref name="target"/>.</summary>
    private void LeaveWithWal(string target, string sql, bool onlyCompanions = false)
    {
        var scratch = folder.File("scratch-" + Guid.NewGuid().ToString("N")[..6] + ".db");
        // Pooling is off so that disposing the connection really closes the file; a pooled
        // connection would keep its handle open.
        using (var c = new SqliteConnection($"Data Source={scratch};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // With automatic checkpoints off, what the SQL commits stays in the -wal and is not
            // folded into the main file.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; " + sql;
            cmd.ExecuteNonQuery();
            // The copy has to happen while the connection is open, because closing the last
            // connection checkpoints the log and deletes -wal and -shm. With onlyCompanions the
            // main file is skipped, so whatever database the target already has stays in place.
            foreach (var suffix in Companions)
                if (!(onlyCompanions && suffix == "")) File.Copy(scratch + suffix, target + suffix, overwrite: true);
        }
    }

    /// <summary>
    /// Leaves a single file: in SQLite's default journal mode nothing stays beside the database
    /// once the commands are done and the connection is closed.
    /// </summary>
    private static void Run(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Ends with a semicolon so that callers can append more statements directly. INTEGER on kind
    /// is only an affinity in SQLite, so the column still accepts text, which one of the cases
    /// relies on.
    /// </summary>
    private const string OurLayout = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";

    /// <summary>
    /// Pairs a case name with a fragment the warning must contain. The name has to match a case of
    /// the test's switch; one that matches nothing writes no file and fails at the NotEmpty check.
    /// </summary>
    public static TheoryData<string, string> ForeignFiles => new()
    {
        { "a stale -wal of another database beside our save", "other tables" },
        { "another table layout", "another layout" },
        { "a newer format", "newer version (format 7)" },
        { "a newer format left with its -wal", "newer version (format 9)" },
        { "only unrelated tables", "other tables (scores)" },
        { "our table beside unrelated ones", "other tables" },
        { "a -wal with no database", "without its database" },
        { "rows that are not preferences", "not preferences" },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_file_that_is_not_ours_is_moved_aside_byte_for_byte_before_any_write(string kind, string reason)
    {
        switch (kind)
        {
            case "a stale -wal of another database beside our save":
                // The store is disposed before the foreign log is planted, so our save is complete
                // on disk and only the companions are wrong.
                using (var ours = new SqlitePreferenceStore(DbPath, log)) ours.SetInt("Bank_Coins", 120);
                LeaveWithWal(DbPath, "CREATE TABLE scores (who TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1);", onlyCompanions: true);
                break;
            case "another table layout":
                Run(DbPath, "CREATE TABLE prefs (key TEXT, value TEXT); INSERT INTO prefs VALUES ('a', 'b');");
                break;
            case "a newer format":
                Run(DbPath, OurLayout + "INSERT INTO prefs VALUES ('Bank_Coins', 1, 5); PRAGMA user_version=7;");
                break;
            case "a newer format left with its -wal":
                // The table and version 9 are committed only in the -wal here, so they cannot be
                // seen by reading the main file alone.
                LeaveWithWal(DbPath, OurLayout + "INSERT INTO prefs VALUES ('Bank_Coins', 1, 5); PRAGMA user_version=9;");
                break;
            case "only unrelated tables":
                Run(DbPath, "CREATE TABLE scores (who TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1);");
                break;
            case "our table beside unrelated ones":
                Run(DbPath, OurLayout + "CREATE TABLE extra (x);");
                break;
            case "a -wal with no database":
                LeaveWithWal(DbPath, OurLayout + "INSERT INTO prefs VALUES ('Bank_Coins', 1, 5);", onlyCompanions: true);
                break;
            case "rows that are not preferences":
                // 'many' does not look like a number, so SQLite keeps it as text in kind: the
                // layout is right and only the row is wrong.
                Run(DbPath, OurLayout + "INSERT INTO prefs VALUES ('Bank_Coins', 'many', 5);");
                break;
        }
        // Taken before the store opens, keyed by suffix and holding just the files that exist, so
        // it serves both as the expected bytes and as the expected set of files.
        var before = Companions.Where(s => File.Exists(DbPath + s)).ToDictionary(s => s, s => File.ReadAllBytes(DbPath + s));
        Assert.NotEmpty(before);

        using (var store = new SqlitePreferenceStore(DbPath, log))
        {
            // The suffix goes after the new name, giving "….corrupt-1-wal", which is where SQLite
            // looks for the log of the moved database.
            var aside = DbPath + ".corrupt-1";
            Assert.Equal(aside, store.MovedAsidePath);
            foreach (var (suffix, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(aside + suffix)), $"{aside}{suffix} was changed");
            // Compares the sets of files too, so a companion left behind or newly created beside
            // the moved database fails the test.
            Assert.Equal(Companions.Where(s => File.Exists(aside + s)).Order(), before.Keys.Order());
            var warning = Assert.Single(warnings);
            Assert.Contains(DbPath, warning);
            Assert.Contains(aside, warning);
            Assert.Contains(reason, warning);
            Assert.NotNull(store.StartNotice);
            Assert.Equal(0, store.Count);
            store.SetInt("fresh", 1);
        }
        // Opening again shows that the replacement file is a valid save: the value is read back
        // and the warning count stays at one.
        using var again = new SqlitePreferenceStore(DbPath, log);
        Assert.Equal(1, again.GetInt("fresh"));
        Assert.Single(warnings);
    }

    [Fact]
    public void Our_own_save_left_with_its_wal_by_a_crash_is_read_with_every_committed_value()
    {
        // The row lives only in the copied -wal, so reading 5 later proves the log was applied and
        // not dropped.
        LeaveWithWal(DbPath, OurLayout + "INSERT INTO prefs VALUES ('Bank_Coins', 1, 5); PRAGMA user_version=1;");
        using var store = new SqlitePreferenceStore(DbPath, log);
        Assert.Empty(warnings);
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(5, store.GetInt("Bank_Coins"));
    }

    [Fact]
    public void Writes_inside_a_batch_reach_the_disk_in_one_commit_when_it_ends()
    {
        using var store = new SqlitePreferenceStore(DbPath, log);
        using (store.Batch())
        {
            store.SetInt("Bank_Gems", 4);
            store.Flush(); // asked for inside: waits for the batch
            // Ending the inner batch must not commit, since the outer one is still open; the flush
            // count is checked right after it.
            using (store.Batch()) store.SetInt("crystal-lock", 1);
            Assert.Equal(0, store.FlushCount);
            // A second connection sees committed data only, so it counts 0 rows although the store
            // already holds two values.
            using var peek = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
            peek.Open();
            using var cmd = peek.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM prefs;";
            Assert.Equal(0L, cmd.ExecuteScalar());
        }
        Assert.Equal(1, store.FlushCount);
        Assert.False(store.HasUnflushedChanges);
    }

    public static TheoryData<string> DamagedFiles => ["garbage bytes", "a truncated save", "a save with a damaged page"];

    /// <summary>A save of many pages, written by the store itself.</summary>
    private byte[] BigSave()
    {
        // Uses a log of its own, so nothing it reports lands in the warnings under test. The 3000
        // rows make the file long enough for the callers, which cut it at byte 12288 or overwrite
        // bytes 12388 to 12887.
        var path = folder.File("big.db");
        using (var store = new SqlitePreferenceStore(path, new Log()))
            for (var i = 0; i < 3000; i++) store.SetInt("Pad" + i, i);
        return File.ReadAllBytes(path);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_with_no_backup_tells_the_player_in_one_short_line_where_it_went(string kind)
    {
        // The fixed seed gives the same 5000 bytes on every run. The last arm returns an intact
        // save, which is damaged just below.
        var bytes = kind switch
        {
            "garbage bytes" => new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 5000),
            "a truncated save" => BigSave()[..(4096 * 3)],
            _ => BigSave(),
        };
        if (kind == "a save with a damaged page") bytes.AsSpan(4096 * 3 + 100, 500).Fill(0xAB);
        File.WriteAllBytes(DbPath, bytes);

        using var store = new SqlitePreferenceStore(DbPath, log);

        Assert.Equal(0, store.Count);
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(DbPath + ".corrupt-1")));
        var notice = store.StartNotice!;
        Assert.Contains("could not be read", notice);
        Assert.Contains("kept aside as prefs.db.corrupt-1 and a new game started", notice);
        Assert.DoesNotContain("\n", notice);
        Assert.DoesNotContain("SQLite", notice);
        Assert.InRange(notice.Length, 40, 140);
        // the log line says it once, on one line
        var warning = Assert.Single(warnings);
        Assert.DoesNotContain("\n", warning);
        // Splitting gives one piece more than there are matches, so at most 2 pieces means the
        // word occurs at most once.
        Assert.True(warning.Split("SQLite", StringSplitOptions.None).Length <= 2, warning);
        Assert.InRange(warning.Length, 100, 600);
    }

    [Fact]
    public void An_sqlite_error_is_described_once()
    {
        var text = SqlitePreferenceStore.Describe(new SqliteException("SQLite Error 11: 'database disk image is malformed'.", 11));
        Assert.Equal("SQLite error 11: database disk image is malformed", text);
    }

    [Fact]
    public void A_save_in_a_read_only_folder_is_read_and_the_player_told_nothing_is_saved_while_every_file_stays_as_it_was()
    {
        using var disk = new SmallDisk(1024);
        // Where the disk cannot be set up the test returns early and counts as passed.
        if (disk.Why != null) return; // mounting needs root
        var path = disk.File(DataFolder.PreferencesFileName);
        using (var first = new SqlitePreferenceStore(path, new Log())) first.SetInt("Bank_Coins", 321);
        Assert.True(disk.MakeReadOnly());
        var before = Directory.GetFiles(disk.Path).ToDictionary(f => f, File.ReadAllBytes);

        // also with no room for the copy the store looks at first
        foreach (var scratch in new[] { null, folder.File("not-a-folder") })
        {
            // A plain file at that path makes it impossible to create a folder there, which forces
            // the second round down the path without a scratch copy.
            if (scratch != null) File.WriteAllText(scratch, "a file where the scratch folder would go");
            using (var store = new SqlitePreferenceStore(path, log, scratch))
            {
                Assert.Equal(321, store.GetInt("Bank_Coins"));
                Assert.Null(store.MovedAsidePath);
                Assert.Contains("cannot be saved", store.Problem);
                Assert.Contains("read-only", store.Problem);
                // The new value has to live in memory and Flush must not throw. The second round
                // expects 321 again, which shows that 400 did not reach the disk.
                store.SetInt("Bank_Coins", 400);
                store.Flush();
                Assert.Equal(400, store.GetInt("Bank_Coins"));
            }
            Assert.Equal(before.Keys.Order(), Directory.GetFiles(disk.Path).Order());
            foreach (var (file, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{file} was changed");
        }
    }
}
