/*
 * Prepares database files that the store must either refuse or accept, and checks what becomes of
 * them. Refused files have to turn up under the .corrupt-1 name with the same bytes, with one
 * warning that gives the reason, while a fresh store starts at the old path. Files are built by
 * raw SQLite connections: Run makes a closed database, LeaveWithWal one that still has its
 * write-ahead log. The last two tests cover a save of the store's own after a crash, and batched
 * writes.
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
    /// The empty suffix stands for the database file itself, so one loop covers the file and both
    /// companions.
    /// </summary>
    private static readonly string[] Companions = ["", "-wal", "-shm"];

    /// <summary>Runs <paramref name="sql"/> on a database in WAL mode and copies it with its -wal and -shm (as a crash leaves them) to <paramref name="target"/>.</summary>
    private void LeaveWithWal(string target, string sql, bool onlyCompanions = false)
    {
        var scratch = folder.File("scratch-" + Guid.NewGuid().ToString("N")[..6] + ".db");
        using (var c = new SqliteConnection($"Data Source={scratch};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // With automatic checkpoints off, the rows stay in the -wal and are not moved into the
            // main file.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; " + sql;
            cmd.ExecuteNonQuery();
            // The copy is made while the connection is open, because closing the last connection
            // would merge the -wal into the database and delete it. With onlyCompanions a main
            // file already at the target is left alone.
            foreach (var suffix in Companions)
                if (!(onlyCompanions && suffix == "")) File.Copy(scratch + suffix, target + suffix, overwrite: true);
        }
    }

    private static void Run(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The store accepts this layout, as the crash test below shows, so the refused cases built on
    /// it fail for something else: the version, an extra table, a bad row or a missing main file.
    /// </summary>
    private const string OurLayout = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";

    /// <summary>
    /// The first text picks the case in the switch, and the second is a piece of the reason the
    /// warning must contain.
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
                // Our save is closed before the strange -wal is laid beside it, so each part is
                // sound alone and only the pair does not belong together.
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
                // SQLite keeps 'many' as text even in an INTEGER column, so the layout is right
                // and only the row's content gives the file away.
                Run(DbPath, OurLayout + "INSERT INTO prefs VALUES ('Bank_Coins', 'many', 5);");
                break;
        }
        // The bytes must be read before the store opens, since afterwards the path holds the fresh
        // database. The check that follows keeps the comparison from passing with nothing to
        // compare.
        var before = Companions.Where(s => File.Exists(DbPath + s)).ToDictionary(s => s, s => File.ReadAllBytes(DbPath + s));
        Assert.NotEmpty(before);

        using (var store = new SqlitePreferenceStore(DbPath, log))
        {
            var aside = DbPath + ".corrupt-1";
            Assert.Equal(aside, store.MovedAsidePath);
            foreach (var (suffix, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(aside + suffix)), $"{aside}{suffix} was changed");
            // The same set of suffixes must be found aside, so a look that left a new -wal or -shm
            // behind would fail here.
            Assert.Equal(Companions.Where(s => File.Exists(aside + s)).Order(), before.Keys.Order());
            var warning = Assert.Single(warnings);
            Assert.Contains(DbPath, warning);
            Assert.Contains(aside, warning);
            Assert.Contains(reason, warning);
            Assert.NotNull(store.StartNotice);
            Assert.Equal(0, store.Count);
            store.SetInt("fresh", 1);
        }
        using var again = new SqlitePreferenceStore(DbPath, log);
        Assert.Equal(1, again.GetInt("fresh"));
        // The count is still one, so the fresh file is accepted on reopening without a further
        // warning.
        Assert.Single(warnings);
    }

    [Fact]
    public void Our_own_save_left_with_its_wal_by_a_crash_is_read_with_every_committed_value()
    {
        // The row is committed but still sits in the -wal, so reading 5 shows that the log was
        // applied and not dropped.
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
            using (store.Batch()) store.SetInt("crystal-lock", 1);
            // Neither the Flush call nor the end of the inner batch may commit; only the end of
            // the outermost one does. The raw connection confirms it from outside by finding the
            // table there but empty.
            Assert.Equal(0, store.FlushCount);
            using var peek = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
            peek.Open();
            using var cmd = peek.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM prefs;";
            Assert.Equal(0L, cmd.ExecuteScalar());
        }
        Assert.Equal(1, store.FlushCount);
        Assert.False(store.HasUnflushedChanges);
    }
}
