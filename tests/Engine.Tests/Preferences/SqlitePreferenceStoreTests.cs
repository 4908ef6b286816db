/*
 * Checks the preference store against real SQLite files in a temporary folder: value types, when
 * writes reach the disk, and recovery from files that cannot be used. Most tests write through one
 * store, then open another on the same path, since only a second store shows what the file holds
 * rather than what the first has in memory. Disposing a store also writes its pending changes, so
 * many tests never call `Flush`. Warnings are collected from the log, and their number is part of
 * what is checked. Some tests write or damage the file directly, past the store, to set up bad
 * content.
 */
using Engine;

namespace Engine.Tests.Preferences;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps this class apart from the
/// others in it that measure allocations.
/// </summary>
[Collection(nameof(AllocationCounting))]
public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder, the log and the
    /// warnings start fresh every time.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly Log log = new();
    private readonly List<string> warnings = [];

    public SqlitePreferenceStoreTests()
    {
        // Subscribed before a store is opened, because opening a bad file already logs its
        // warning.
        log.MessageLogged += m =>
        {
            if (m.Level == LogLevel.Warning) warnings.Add(m.Text);
        };
    }

    private string DbPath => folder.File(DataFolder.PreferencesFileName);

    /// <summary>
    /// Each call gives a separate store on the same path, and several may be open at once.
    /// </summary>
    private SqlitePreferenceStore Open() => new(DbPath, log);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_keep_their_type_across_a_reopen_and_other_types_read_as_the_default()
    {
        using (var s = Open())
        {
            s.SetInt("int", -42);
            s.SetInt("max", int.MaxValue);
            s.SetFloat("float", 0.1f);
            s.SetFloat("big", float.MaxValue);
            s.SetString("text", "gems ✓ 'quoted'");
            s.SetString("empty", "");
            s.SetInt("retyped", 5);
            s.SetString("retyped", "now text");
        }

        using var r = Open();
        Assert.True(r.IsPersistent);
        // Eight sets were made, but "retyped" was set twice and its second value replaced the
        // first, which leaves seven keys.
        Assert.Equal(8 - 1, r.Count);
        Assert.Equal(-42, r.GetInt("int"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal(0.1f, r.GetFloat("float"));
        Assert.Equal(float.MaxValue, r.GetFloat("big"));
        Assert.Equal("gems ✓ 'quoted'", r.GetString("text"));
        Assert.True(r.HasKey("empty"));
        Assert.Equal("", r.GetString("empty", "default"));
        Assert.Equal("now text", r.GetString("retyped"));

        // a key read as another type than it holds gives the caller's default
        Assert.Equal(7, r.GetInt("float", 7));
        Assert.Equal(7, r.GetInt("text", 7));
        // The stored -42 is not converted to a float; a kind that differs is treated like a
        // missing key.
        Assert.Equal(2.5f, r.GetFloat("int", 2.5f));
        Assert.Equal("d", r.GetString("int", "d"));
        Assert.Equal(3, r.GetInt("retyped", 3));
        // and a missing key gives it too
        Assert.False(r.HasKey("missing"));
        Assert.Equal(9, r.GetInt("missing", 9));
        Assert.Equal(0, r.GetInt("missing"));
        Assert.Equal(0f, r.GetFloat("missing"));
        Assert.Equal("", r.GetString("missing"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_non_finite_float_is_never_written_the_old_value_stays_and_one_warning_says_so()
    {
        using (var s = Open())
        {
            s.SetFloat("x", 2.5f);
            s.SetFloat("x", float.NaN);
            s.SetFloat("x", float.PositiveInfinity);
            s.SetFloat("fresh", float.NegativeInfinity);
            Assert.Equal(2.5f, s.GetFloat("x"));
            Assert.False(s.HasKey("fresh"));
        }
        // Three writes were refused but only two warnings came: NaN and infinity on 'x' share one,
        // and 'fresh' has its own.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("'x'", warnings[0]);
        using var r = Open();
        Assert.Equal(2.5f, r.GetFloat("x"));
        Assert.False(r.HasKey("fresh"));
    }

    [Fact]
    public void Rows_that_are_not_numbers_or_out_of_range_read_as_the_default_with_one_warning()
    {
        // Opening and closing a store first creates the `prefs` table that the raw inserts below
        // need.
        using (var s = Open()) s.SetInt("ok", 3);
        // With pooling off, disposing the connection really closes the file instead of keeping it
        // open for reuse.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            var i = (int)PreferenceKind.Int;
            var f = (int)PreferenceKind.Float;
            // SQLite does not hold a column to one type, so such rows can exist. 9e999 is too
            // large for a double and becomes infinity, 1.5 is not whole, and 9000000000 is above
            // the int limit of 2147483647.
            cmd.CommandText =
                $"INSERT INTO prefs VALUES ('pos nan', {f}, NULL); INSERT INTO prefs VALUES ('pos inf', {f}, 9e999);"
                + $"INSERT INTO prefs VALUES ('pos text', {f}, 'abc'); INSERT INTO prefs VALUES ('coins inf', {i}, -9e999);"
                + $"INSERT INTO prefs VALUES ('coins real', {i}, 1.5); INSERT INTO prefs VALUES ('coins huge', {i}, 9000000000);";
            cmd.ExecuteNonQuery();
        }
        using var r = Open();
        Assert.Equal(3, r.GetInt("ok"));
        Assert.Equal(1f, r.GetFloat("pos nan", 1f));
        Assert.Equal(1f, r.GetFloat("pos inf", 1f));
        Assert.Equal(1f, r.GetFloat("pos text", 1f));
        Assert.Equal(7, r.GetInt("coins inf", 7));
        Assert.Equal(7, r.GetInt("coins real", 7));
        Assert.Equal(7, r.GetInt("coins huge", 7));
        // The six bad rows are counted in one warning instead of giving one each, and the good row
        // beside them still reads as 3.
        var warning = Assert.Single(warnings);
        Assert.Contains("6 value(s)", warning);
    }

    [Fact]
    public void Writes_reach_the_file_on_flush_and_not_before()
    {
        using var writer = Open();
        writer.SetInt("coins", 10);
        writer.Flush();
        writer.SetInt("coins", 20);
        writer.SetString("later", "x");
        // The writer holds 20 in memory, but a store opened now sees only the file, where the last
        // flush left 10.
        using (var peek = Open())
        {
            Assert.Equal(10, peek.GetInt("coins"));
            Assert.False(peek.HasKey("later"));
        }
        Assert.True(writer.HasUnflushedChanges);
        writer.Flush();
        Assert.False(writer.HasUnflushedChanges);
        using (var peek = Open())
        {
            Assert.Equal(20, peek.GetInt("coins"));
            Assert.Equal("x", peek.GetString("later"));
        }
    }

    [Fact]
    public void A_flush_of_keys_it_has_written_before_allocates_nothing_and_reads_back()
    {
        // The texts are made up front, so the measured rounds create no strings of their own.
        string[] names = ["DigA", "DigB"];
        using (var s = Open())
        {
            void Save(int round)
            {
                // The values differ from one round to the next, because writing an unchanged value
                // would leave the flush nothing to do. "gone" is never set, so the delete of an
                // absent key is measured too.
                s.SetInt("Corvane.Currency/Coins", round);
                s.SetFloat("music-volume", round / 4f);
                s.SetString("player-name-é", names[round % 2]);
                s.DeleteKey("gone");
                s.Flush();
            }
            // These rounds pay for what happens only once, such as compiling methods and the first
            // write of each key; rounds 4 to 39 are then measured.
            for (var round = 0; round < 4; round++) Save(round);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var round = 4; round < 40; round++) Save(round);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Save(40);
            s.SetString("empty", "");
            s.Flush();
        }
        using var back = Open();
        // Round 40 was the last: 40 / 4 gives 10 for the volume, and 40 % 2 picks the first name.
        Assert.Equal(40, back.GetInt("Corvane.Currency/Coins"));
        Assert.Equal(10f, back.GetFloat("music-volume"));
        Assert.Equal("DigA", back.GetString("player-name-é"));
        Assert.True(back.HasKey("empty"));
        Assert.Equal("", back.GetString("empty", "default"));
    }

    [Fact]
    public void Deletes_and_delete_all_survive_a_reopen()
    {
        using (var s = Open())
        {
            for (var i = 0; i < 5; i++) s.SetInt("k" + i, i);
            // Flushed first, so that "k1" is already in the file and its delete has to remove a
            // stored row.
            s.Flush();
            s.DeleteKey("k1");
            s.DeleteKey("never-there");
        }
        using (var s = Open())
        {
            Assert.Equal(4, s.Count);
            Assert.False(s.HasKey("k1"));
            Assert.Equal(3, s.GetInt("k3"));
            // The clear and the changes after it wait together for one write, so their order must
            // hold: "after" survives, while "k2" is set again and then deleted.
            s.DeleteAll();
            s.SetInt("after", 1); // written after the clear, so it stays
            s.SetInt("k2", 22);
            s.DeleteKey("k2");
        }
        using (var s = Open())
        {
            Assert.Equal(1, s.Count);
            Assert.Equal(1, s.GetInt("after"));
        }
    }

    [Fact]
    public void Tick_flushes_an_unflushed_write_within_a_second_of_play()
    {
        using var store = Open();
        using var runtime = new EngineRuntime(store, log);
        runtime.Scenes.Register("Empty", 0, _ => { });
        runtime.Scenes.LoadImmediately("Empty");
        runtime.Step(1f / 60f);
        // Taken after a first step, so only flushes caused by the writes below are counted.
        var flushes = store.FlushCount;

        runtime.Preferences.SetInt("coins", 5);
        var frames = 0;
        // The limit of 600 frames ends the loop with a failed assertion if no flush ever comes.
        while (store.HasUnflushedChanges && frames < 600)
        {
            runtime.Step(1f / 60f);
            frames++;
        }
        Assert.InRange(frames, 1, 60);
        Assert.Equal(flushes + 1, store.FlushCount);
        using (var peek = Open()) Assert.Equal(5, peek.GetInt("coins"));

        // long frames still keep the promise, and an idle store does not flush again
        runtime.Preferences.SetInt("coins", 6);
        // At 0.4 s the write may still wait, but by 0.8 s it must be flushed: another 0.4 s frame
        // would end at 1.2 s, past the promised second.
        runtime.Step(0.4f);
        Assert.True(store.HasUnflushedChanges);
        runtime.Step(0.4f);
        Assert.False(store.HasUnflushedChanges);
        runtime.Step(1f);
        runtime.Step(1f);
        Assert.Equal(flushes + 2, store.FlushCount);
    }

    [Fact]
    public void Writing_the_value_a_key_already_holds_leaves_nothing_to_flush()
    {
        using var s = Open();
        s.SetInt("a", 1);
        s.SetFloat("b", 1.5f);
        // Clears the pending state, so the check below sees only what the repeated writes do.
        s.Flush();
        s.SetInt("a", 1);
        s.SetFloat("b", 1.5f);
        s.DeleteKey("absent");
        Assert.False(s.HasUnflushedChanges);
        s.SetFloat("a", 1f); // same number, other type: a change
        Assert.True(s.HasUnflushedChanges);
    }

    [Fact]
    public void Quitting_the_runtime_flushes_the_store()
    {
        var store = Open();
        var runtime = new EngineRuntime(store, log);
        runtime.Preferences.SetString("where", "quit");
        // The store is still open when the file is read, so it is the quit that wrote the value.
        // The runtime takes another write afterwards, which its disposal must save as well.
        runtime.Quit();
        using (var peek = Open()) Assert.Equal("quit", peek.GetString("where"));
        runtime.Preferences.SetString("where", "dispose");
        runtime.Dispose();
        using (var peek = Open()) Assert.Equal("dispose", peek.GetString("where"));
    }

    /// <summary>
    /// Each name is a case in the switch below; one added here without a case would leave no bad
    /// file, and the checks for a moved file would fail.
    /// </summary>
    public static TheoryData<string> BadFiles => ["garbage", "garbage with companions", "folder", "truncated database"];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_with_a_warning_and_a_fresh_store_starts(string kind)
    {
        // The bytes expected in the moved file; stays null for the folder, which is checked by its
        // inner folder instead.
        byte[]? original = null;
        switch (kind)
        {
            case "garbage":
                // Repeatable noise: the cast keeps the low byte, so i = 8 gives 255 and i = 9
                // gives 286 - 256 = 30.
                original = Enumerable.Range(0, 3000).Select(i => (byte)(i * 31 + 7)).ToArray();
                File.WriteAllBytes(DbPath, original);
                break;
            case "garbage with companions":
                original = "this is not a database at all, just some text that happens to be here"u8.ToArray();
                File.WriteAllBytes(DbPath, original);
                // SQLite keeps its write-ahead log and shared memory under these suffixes. Left in
                // place, they would lie beside the fresh database as if they belonged to it.
                File.WriteAllText(DbPath + "-wal", "stale wal");
                File.WriteAllText(DbPath + "-shm", "stale shm");
                break;
            case "folder":
                // Creating the inner folder makes a folder at the database path itself.
                Directory.CreateDirectory(Path.Combine(DbPath, "inside"));
                break;
            case "truncated database":
                // The store must be closed before the bytes are read, so that all 2000 values are
                // in the file. The first half then still begins like a real database but lacks
                // many of its pages.
                using (var s = Open())
                {
                    for (var i = 0; i < 2000; i++) s.SetString("key" + i, new string('x', 100));
                }
                var bytes = File.ReadAllBytes(DbPath);
                original = bytes[..(bytes.Length / 2)];
                File.WriteAllBytes(DbPath, original);
                break;
        }

        using var store = Open();

        var aside = DbPath + ".corrupt-1";
        Assert.Equal(aside, store.MovedAsidePath);
        Assert.True(store.IsPersistent);
        Assert.Equal(0, store.Count);
        var warning = Assert.Single(warnings);
        Assert.Contains(DbPath, warning);
        Assert.Contains(aside, warning);
        if (kind == "folder") Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        else Assert.Equal(original, File.ReadAllBytes(aside));
        if (kind == "garbage with companions")
        {
            Assert.Equal("stale wal", File.ReadAllText(aside + "-wal"));
            Assert.Equal("stale shm", File.ReadAllText(aside + "-shm"));
        }

        // the fresh store works and keeps what it is given
        store.SetInt("fresh", 1);
        // Closed early so that the value is written before the next store opens; the `using`
        // disposes it a second time at the end, which must do no harm.
        store.Dispose();
        using var again = Open();
        Assert.Equal(1, again.GetInt("fresh"));
        // Still only the first warning, since the second opening found a good file.
        Assert.Single(warnings);
    }

    [Fact]
    public void A_second_bad_file_is_moved_beside_the_first_without_replacing_it()
    {
        File.WriteAllText(DbPath, "first bad file");
        // Moves the first file to number 1 and leaves a fresh database, which the next line
        // overwrites with the second bad file.
        Open().Dispose();
        File.WriteAllText(DbPath, "second bad file");
        using var store = Open();
        Assert.Equal(DbPath + ".corrupt-2", store.MovedAsidePath);
        Assert.Equal("first bad file", File.ReadAllText(DbPath + ".corrupt-1"));
        Assert.Equal("second bad file", File.ReadAllText(DbPath + ".corrupt-2"));
    }

    [Fact]
    public void A_file_that_goes_bad_while_running_is_moved_aside_and_rewritten_from_memory()
    {
        using var store = Open();
        for (var i = 0; i < 2000; i++) store.SetString("key" + i, new string('x', 100));
        store.Dispose(); // everything in the main file
        using var running = Open();
        // damage every page after the first, then let another connection write so the store reads the file afresh
        using (var file = new FileStream(DbPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            // The first 4096 bytes stay whole, so the other connection can still open the file and
            // add its table.
            file.Position = 4096;
            var junk = Enumerable.Range(0, (int)file.Length - 4096).Select(i => (byte)(i * 13 + 1)).ToArray();
            file.Write(junk);
        }
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "CREATE TABLE unrelated (x);";
            cmd.ExecuteNonQuery();
        }

        // A single key is changed, yet the flush has to write all 2000 values to the fresh file,
        // because the old one can no longer supply the rest.
        running.SetString("key5", "changed");
        running.Flush();

        Assert.Equal(DbPath + ".corrupt-1", running.MovedAsidePath);
        Assert.Contains(warnings, w => w.Contains(DbPath + ".corrupt-1") && w.Contains("fresh file"));
        Assert.False(running.HasUnflushedChanges);
        running.Dispose();
        // Drops the warning about the move, so that any warning left after reopening comes from
        // the rewritten file.
        warnings.Clear();
        using var reopened = Open();
        Assert.Empty(warnings);
        Assert.Equal(2000, reopened.Count);
        Assert.Equal("changed", reopened.GetString("key5"));
        // This key was not touched after the damage, so it can only have come from the store's
        // memory.
        Assert.Equal(new string('x', 100), reopened.GetString("key1999"));
    }

    [Fact]
    public void A_file_held_locked_by_another_program_is_moved_aside()
    {
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            // In exclusive mode SQLite keeps its lock after the statement ends. `other` is
            // declared before the store and so is disposed after it, which holds the lock for the
            // whole test.
            cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; CREATE TABLE t(x); INSERT INTO t VALUES (1);";
            cmd.ExecuteNonQuery();
        }

        using var store = Open();
        Assert.Equal(DbPath + ".corrupt-1", store.MovedAsidePath);
        Assert.True(store.IsPersistent);
        store.SetInt("k", 1);
        store.Flush();
        // Counted after the flush, so writing to the replacement file must not warn either.
        Assert.Single(warnings);
    }

    [Fact]
    public void When_no_file_can_be_made_the_store_runs_in_memory_and_says_so()
    {
        File.WriteAllText(folder.File("not-a-folder"), "a file where the data folder should be");
        // The parent of this path is an ordinary file, so neither a folder nor a database can be
        // made there, whatever rights the test runs with.
        var path = Path.Combine(folder.File("not-a-folder"), "prefs.db");

        using var store = new SqlitePreferenceStore(path, log);

        Assert.False(store.IsPersistent);
        var warning = Assert.Single(warnings);
        Assert.Contains(path, warning);
        Assert.Contains("memory only", warning);
        store.SetInt("still", 3);
        // With no file behind the store, flushing and ticking must still run without an exception
        // and keep the value.
        store.Flush();
        store.Tick(100);
        Assert.Equal(3, store.GetInt("still"));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(folder.File("not-a-folder")));
    }
}
