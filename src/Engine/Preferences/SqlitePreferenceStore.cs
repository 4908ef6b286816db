using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The saved-preferences store on one SQLite file (WAL journal, synchronous=NORMAL).
/// Every value lives in an in-memory table loaded at open; reads never touch the disk. Writes change the table at
/// once and remember the key; <see cref="Flush"/> writes only the remembered keys, in one transaction.
/// <see cref="Tick"/> flushes on its own shortly after an unflushed write, and <see cref="Dispose"/> flushes last.
/// <para>
/// Nothing is written to a file before it is known to be this store's own: a copy of it (with its -wal) is opened
/// and checked first. A file that is not its own or is damaged is moved aside untouched with its -wal and -shm (kept,
/// never deleted) with a warning, and the newest good backup takes its place, else a fresh file is started. A file
/// that is its own but cannot be written now (a full disk, a lock) is kept: its values are read and the writes are
/// tried again later. When no file can be had at all, the store works in memory only and says so. A flush that fails
/// keeps its changes and tries again later, backing off. Writes inside a <see cref="Batch"/> reach the disk in one
/// commit. The store never throws for a bad file.
/// </para>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IPreferenceStatus, IPreferenceBackups, IDisposable
{
    /// <summary>How long after the first unflushed write <see cref="Tick"/> flushes, in real seconds.</summary>
    public const double DefaultAutoFlushDelay = 0.5;

    private const int SchemaVersion = 1;

    /// <summary>How long a write waits for the file while another connection holds it (the background checkpoints).</summary>
    private const int BusyTimeoutSeconds = 1;

    // SQLite result codes the store tells apart
    private const int SqliteNoMemory = 7, SqliteCorrupt = 11, SqliteFull = 13, SqliteNotADatabase = 26;

    /// <summary>Flushes between two background checkpoints of the write-ahead log.</summary>
    private const int FlushesPerCheckpoint = 16;

    /// <summary>
    /// A log larger than this means the background checkpoints cannot catch up (writes without a pause): the flush
    /// then checkpoints itself so the log cannot grow without bound.
    /// </summary>
    private const long WalLimitBytes = 4 << 20;

    /// <summary>Size the log is cut back to once it has been copied into the file.</summary>
    private const long WalKeepBytes = 1 << 20;

    /// <summary>SQLite's own checkpoint threshold in pages, used when the background checkpoints are not running.</summary>
    private const int InlineCheckpointPages = 1000;

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private readonly Log log;
    private SqliteConnection? connection;
    private WalCheckpointer? checkpointer;
    private int flushesSinceCheckpoint;
    // the flush's statements, prepared once per connection and reset after each use, with a buffer for the keys'
    // UTF-8: a flush of values the store has seen allocates nothing (a command of the data provider makes a reader,
    // its statements' list and boxed parameters each time it runs, about 600 B a key)
    private sqlite3_stmt? begin, commit, rollback, upsert, delete, deleteAll, checkpoint;
    private byte[] textBuffer = new byte[256];
    private bool clearPending;
    private double lastTick = double.NegativeInfinity;
    private double dirtySince = double.NaN;
    private int failedFlushes;
    private bool rebuilding;
    private bool disposed;
    private bool reopenPending; // the file is ours but could not be opened for writes yet
    private readonly PreferenceBatches batches;
    private string asideWhat = "", asideMessage = "";
    private readonly string? scratchRoot;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. Problems go to <paramref name="log"/> as warnings.</summary>
    public SqlitePreferenceStore(string path, Log log) : this(path, log, null) { }

    /// <param name="scratchRoot">Where the copies of the file are looked at (the temp folder when null).</param>
    internal SqlitePreferenceStore(string path, Log log, string? scratchRoot)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.scratchRoot = scratchRoot;
        batches = new PreferenceBatches(Flush);
        Path = System.IO.Path.GetFullPath(path);
        OpenOrRecover();
    }

    /// <summary>The full path of the store's file.</summary>
    public string Path { get; }

    /// <summary>False when the store could not make any file and keeps its values in memory only.</summary>
    public bool IsPersistent => connection != null;

    /// <summary>A problem that lasts (progress cannot be saved now), or null while all is well.</summary>
    public string? Problem { get; private set; }

    /// <summary>News of the start (the save restored from a backup, or kept aside), or null.</summary>
    public string? StartNotice { get; private set; }

    /// <summary>The backup the save was restored from at open, or null.</summary>
    public string? RestoredFrom { get; private set; }

    /// <summary>Where a bad file found at open was moved to, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Real seconds after an unflushed write at which <see cref="Tick"/> flushes.</summary>
    public double AutoFlushDelay { get; set; } = DefaultAutoFlushDelay;

    /// <summary>True while some change has not reached the disk.</summary>
    public bool HasUnflushedChanges => dirty.Count > 0 || clearPending;

    /// <summary>How many flushes reached the disk.</summary>
    public int FlushCount { get; private set; }

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? (int)v.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? (float)v.Real : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    /// <summary>Sets a float; a non-finite one is refused with a warning (once per key) and the old value kept.</summary>
    public void SetFloat(string key, float value)
    {
        if (PreferenceValue.RefuseNonFinite(key, value, log, ref refusedWrites)) return;
        Set(key, PreferenceValue.Of(value));
    }

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Room for new keys in memory, and in the set of keys waiting for the next flush (one flush seldom holds many).</summary>
    public void Reserve(int keys)
    {
        if (keys <= 0) return;
        values.EnsureCapacity(values.Count + keys);
        dirty.EnsureCapacity(Math.Min(keys, MaxDirtyRoom));
    }

    private const int MaxDirtyRoom = 1024;

    private HashSet<string>? refusedWrites;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key)) MarkDirty(key);
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty.Clear();
        clearPending = true;
        MarkDirtyTime();
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        MarkDirty(key);
    }

    private void MarkDirty(string key)
    {
        dirty.Add(key);
        MarkDirtyTime();
    }

    private void MarkDirtyTime()
    {
        // The write happened after the last tick, so timing from it keeps the promise "within the delay".
        if (double.IsNaN(dirtySince)) dirtySince = lastTick;
    }

    public void Tick(double realSeconds)
    {
        if (realSeconds < lastTick && !double.IsNaN(dirtySince)) dirtySince = realSeconds; // a clock that restarted
        lastTick = realSeconds;
        if (double.IsNaN(dirtySince) || !HasUnflushedChanges) return;
        var delay = AutoFlushDelay * (1 << Math.Min(failedFlushes, 6)); // back off while the disk keeps refusing
        if (realSeconds - dirtySince >= delay) Flush();
    }

    /// <summary>Opens a batch: a flush asked for until it ends waits, so its writes reach the file together.</summary>
    public IDisposable Batch() => batches.Open();

    public void Flush()
    {
        if (batches.HoldFlush()) return; // the batch's writes reach the disk together when it ends
        if (!HasUnflushedChanges)
        {
            dirtySince = double.NaN;
            return;
        }
        if (connection == null && reopenPending && !disposed && !TryReopen()) return;
        if (connection == null || disposed)
        {
            // nothing to write to: memory only
            dirty.Clear();
            clearPending = false;
            dirtySince = double.NaN;
            return;
        }
        try
        {
            WriteChanges(connection);
            dirty.Clear();
            clearPending = false;
            dirtySince = double.NaN;
            FlushCount++;
            AfterCommit();
            if (failedFlushes > 0)
            {
                log.Info($"Saved preferences at '{Path}' are written again.");
                failedFlushes = 0;
                Problem = null;
            }
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase && !rebuilding)
        {
            Rebuild(Describe(ex));
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Keep every change in memory and try again later; one line per run of failures.
            if (failedFlushes == 0)
                log.Warning($"Saved preferences could not be written to '{Path}' ({Describe(ex)}); keeping the changes in memory and trying again.");
            Problem = $"Progress cannot be saved right now ({Short(Describe(ex))}); the game keeps trying.";
            failedFlushes++;
            dirtySince = lastTick;
        }
    }

    /// <summary>Tries again to open a save of ours that could not be opened for writes at start; false (backing off) when it still cannot.</summary>
    private bool TryReopen()
    {
        if (TryOpenForWrites(out _))
        {
            reopenPending = false;
            return true;
        }
        failedFlushes++;
        dirtySince = lastTick;
        return false;
    }

    /// <summary>
    /// The file went bad while the store ran: the table in memory holds every value, so the file is moved aside and
    /// a fresh one is written from memory.
    /// </summary>
    private void Rebuild(string reason)
    {
        var keep = new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
        CloseConnection();
        string aside;
        try
        {
            aside = MoveAside();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Saved preferences at '{Path}' went bad ({reason}) and could not be moved aside ({ex.Message}); " +
                        "the rest of this run keeps its preferences in memory only.");
            Problem = NotSavedNotice;
            return;
        }
        MovedAsidePath = aside;
        var opened = TryOpenForWrites(out var freshError);
        values.Clear();
        foreach (var (k, v) in keep) values[k] = v;
        dirty.Clear();
        foreach (var k in values.Keys) dirty.Add(k);
        clearPending = true;
        if (!opened)
        {
            log.Warning($"Saved preferences at '{Path}' went bad ({reason}); moved it to '{aside}', but a fresh file could not " +
                        $"be created ({freshError}); the rest of this run keeps its preferences in memory only.");
            Problem = NotSavedNotice;
            return;
        }
        log.Warning($"Saved preferences at '{Path}' went bad ({reason}); moved it to '{aside}' and wrote every value to a fresh file.");
        rebuilding = true;
        try
        {
            Flush();
        }
        finally
        {
            rebuilding = false;
        }
    }

    private void WriteChanges(SqliteConnection c)
    {
        var db = c.Handle!;
        Run(db, begin!); // BEGIN IMMEDIATE: takes the write lock now, so the commit cannot fail for it
        try
        {
            if (clearPending) Run(db, deleteAll!);
            foreach (var key in dirty)
            {
                if (values.TryGetValue(key, out var v))
                {
                    BindText(db, upsert!, 1, key);
                    Check(db, raw.sqlite3_bind_int64(upsert, 2, (int)v.Kind));
                    Check(db, v.Kind switch
                    {
                        PreferenceKind.Int => raw.sqlite3_bind_int64(upsert, 3, v.Integer),
                        PreferenceKind.Float => raw.sqlite3_bind_double(upsert, 3, v.Real),
                        _ => BindText(db, upsert!, 3, v.Text ?? ""),
                    });
                    Run(db, upsert!);
                }
                else if (!clearPending)
                {
                    BindText(db, delete!, 1, key);
                    Run(db, delete!);
                }
            }
            Run(db, commit!);
        }
        catch
        {
            // nothing of a failed flush stays half-written: its changes are kept in memory for the next try
            if (raw.sqlite3_get_autocommit(db) == 0)
            {
                raw.sqlite3_step(rollback);
                raw.sqlite3_reset(rollback);
            }
            throw;
        }
    }

    /// <summary>Runs a prepared statement that returns no rows and resets it; a failure throws as the data provider would.</summary>
    private static void Run(sqlite3 db, sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, db);
    }

    private static int Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
        return rc;
    }

    /// <summary>Binds a text through the kept UTF-8 buffer (grown for a longer text than any before).</summary>
    private int BindText(sqlite3 db, sqlite3_stmt statement, int index, string text)
    {
        // an empty span would bind NULL: the empty text goes as the provider's own
        if (text.Length == 0) return Check(db, raw.sqlite3_bind_text(statement, index, ""));
        var most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length);
        if (textBuffer.Length < most) textBuffer = new byte[Math.Max(most, textBuffer.Length * 2)];
        var n = System.Text.Encoding.UTF8.GetBytes(text, textBuffer);
        return Check(db, raw.sqlite3_bind_text(statement, index, textBuffer.AsSpan(0, n)));
    }

    private void AfterCommit()
    {
        if (checkpointer == null) return;
        var failure = checkpointer.TakeError();
        if (failure != null)
        {
            // SQLite checkpoints inside the commits again, as it does by default
            log.Info($"Saved preferences: background checkpoints of '{Path}' stopped ({failure}); checkpointing on the main thread.");
            StopCheckpointer();
            return;
        }
        if (++flushesSinceCheckpoint < FlushesPerCheckpoint) return;
        flushesSinceCheckpoint = 0;
        if (WalLength() <= WalLimitBytes)
        {
            checkpointer.Request();
            return;
        }
        try
        {
            Run(connection!.Handle!, checkpoint!);
        }
        catch (SqliteException)
        {
            // the log stays as it is until the next try; the data in it is safe
        }
    }

    private FileInfo? walFile;

    private long WalLength()
    {
        try
        {
            // one record of the log file (made with the statements), looked at again each time
            var wal = walFile ??= new FileInfo(Path + "-wal");
            wal.Refresh();
            return wal.Exists ? wal.Length : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private void StartCheckpointer(string connectionString)
    {
        try
        {
            checkpointer = new WalCheckpointer(connectionString);
            Execute("PRAGMA wal_autocheckpoint=0;");
        }
        catch (Exception ex) when (ex is SqliteException or OutOfMemoryException or ThreadStateException)
        {
            StopCheckpointer();
        }
    }

    private void StopCheckpointer()
    {
        checkpointer?.Dispose();
        checkpointer = null;
        try
        {
            if (connection != null) Execute($"PRAGMA wal_autocheckpoint={InlineCheckpointPages};");
        }
        catch (SqliteException)
        {
            // the next flush reports a connection that no longer works
        }
    }

    /// <summary>Background checkpoints finished so far (for tests and benchmarks).</summary>
    internal int BackgroundCheckpoints => checkpointer?.Completed ?? 0;

    /// <summary>Every key and value, for the debug tools.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Snapshot() => new Dictionary<string, PreferenceValue>(values);

    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        CloseConnection();
    }

    // ---- opening ----

    /// <summary>What a look at the file found, before anything was written to it.</summary>
    private enum Found
    {
        /// <summary>No file, an empty file or an empty database: the store makes it its own.</summary>
        Fresh,
        /// <summary>A save of this store: its values were read.</summary>
        Ours,
        /// <summary>A file that is not a save of this store (another layout, a newer format, other tables, not a database).</summary>
        NotOurs,
        /// <summary>A save that is damaged.</summary>
        Damaged,
        /// <summary>The file could not be read now (a full disk, no permission, no SQLite library): it is left alone.</summary>
        CannotRead,
    }

    private void OpenOrRecover()
    {
        var refused = new List<string>();
        try
        {
            Open(refused);
        }
        finally
        {
            if (refused.Count > 0)
                log.Warning($"Saved preferences: {refused.Count} value(s) that are not numbers or out of range are ignored and read as their defaults: {string.Join(", ", refused.Take(10).Select(k => $"'{k}'"))}{(refused.Count > 10 ? ", …" : "")}");
        }
    }

    private void Open(List<string> refused)
    {
        var found = Examine(Path, values, out var reason, scratchRoot, refused);
        if (found is Found.NotOurs or Found.Damaged)
        {
            values.Clear();
            if (!SetAside(found, reason)) return;
            if (RestoreBackup())
            {
                refused.Clear();
                found = Examine(Path, values, out reason, scratchRoot, refused);
            }
            else
            {
                log.Warning(asideMessage + " and started a fresh store.");
                found = Found.Fresh;
            }
        }
        if (found == Found.CannotRead)
        {
            values.Clear();
            Problem = $"The saved game cannot be read now ({Short(reason)}): this run is not saved.";
            log.Warning($"Saved preferences at '{Path}' cannot be read now ({reason}); the file is left as it is and " +
                        "this run keeps its preferences in memory only and saves nothing.");
            return;
        }
        // the file is ours (or there is none): only now is anything written to it
        if (TryOpenForWrites(out var error)) return;
        if (!Exists(Path) && found == Found.Fresh && !CanMakeFileBeside())
        {
            log.Warning($"Saved preferences could not be created at '{Path}' ({error}); " +
                        "this run keeps its preferences in memory only and saves nothing.");
            Problem = NotSavedNotice;
            return;
        }
        // a full disk, a file held by another program: keep what was read, play on and try again at each flush
        reopenPending = true;
        failedFlushes = 1;
        Problem = $"Progress cannot be saved right now ({Short(error)}); the game keeps trying.";
        log.Warning($"Saved preferences at '{Path}' cannot be written now ({error}); the file is kept as it is, " +
                    $"{values.Count} saved values were read, and writes are tried again.");
    }

    /// <summary>Moves a file that is not a usable save aside, untouched; false (logged) when it cannot be moved.</summary>
    private bool SetAside(Found found, string reason)
    {
        var what = found == Found.Damaged ? "is damaged" : "is not a save of this game";
        string aside;
        try
        {
            aside = MoveAside();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Problem = $"The saved game cannot be read (it {what}): this run is not saved.";
            log.Warning($"Saved preferences at '{Path}' could not be opened: it {what} ({reason}), and it could not be moved aside " +
                        $"({ex.Message}); this run keeps its preferences in memory only and saves nothing.");
            return false;
        }
        MovedAsidePath = aside;
        asideWhat = what;
        StartNotice = $"The saved game could not be read (it {what}); it was kept aside as {System.IO.Path.GetFileName(aside)} and a new game started.";
        asideMessage = $"Saved preferences at '{Path}' could not be opened: it {what} ({reason}); moved it (with any -wal and -shm) " +
                       $"unchanged to '{aside}'";
        return true;
    }

    // ---- backups ----

    /// <summary>How many good saves are kept beside the store.</summary>
    public const int BackupCount = 3;

    /// <summary>The path of backup <paramref name="n"/> (1 the newest, <see cref="BackupCount"/> the oldest).</summary>
    public string BackupPath(int n) => $"{Path}.backup-{n}";

    /// <summary>
    /// Flushes, then copies the committed save into a new backup file; only when that copy passes an integrity check
    /// and reads as a save does it become backup 1, the others moving one place down and the oldest going. Returns
    /// false (logged) when no good copy could be made; the backups there were are then left as they were.
    /// </summary>
    public bool WriteBackup()
    {
        Flush();
        if (connection == null || HasUnflushedChanges)
        {
            log.Warning($"Saved preferences at '{Path}': no backup made, the save itself is not written now.");
            return false;
        }
        var fresh = Path + ".backup-new";
        try
        {
            if (File.Exists(fresh)) File.Delete(fresh);
            using (var cmd = connection.CreateCommand())
            {
                cmd.CommandText = "VACUUM INTO $path;";
                cmd.Parameters.AddWithValue("$path", fresh);
                cmd.ExecuteNonQuery();
            }
            var found = Inspect(fresh, SqliteOpenMode.ReadOnly, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), out var reason, [], fullCheck: true);
            if (found != Found.Ours && found != Found.Fresh)
            {
                File.Delete(fresh);
                log.Warning($"Saved preferences: the new backup of '{Path}' failed its check ({reason}); the older backups are kept.");
                return false;
            }
            if (File.Exists(BackupPath(BackupCount))) File.Delete(BackupPath(BackupCount));
            for (var n = BackupCount - 1; n >= 1; n--)
                if (File.Exists(BackupPath(n))) File.Move(BackupPath(n), BackupPath(n + 1));
            File.Move(fresh, BackupPath(1));
            log.Info($"Saved preferences backed up to '{BackupPath(1)}'.");
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            try
            {
                if (File.Exists(fresh)) File.Delete(fresh);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // the next backup deletes it first
            }
            log.Warning($"Saved preferences: no backup of '{Path}' could be made ({Describe(ex)}); the older backups are kept.");
            return false;
        }
    }

    /// <summary>Puts the newest backup that reads as a good save in the place of the main file (moved aside before).</summary>
    private bool RestoreBackup()
    {
        for (var n = 1; n <= BackupCount; n++)
        {
            var backup = BackupPath(n);
            if (!File.Exists(backup)) continue;
            var found = Examine(backup, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), out var reason, scratchRoot);
            if (found != Found.Ours)
            {
                log.Warning($"Saved preferences: the backup '{backup}' cannot be used ({(found == Found.Fresh ? "it is empty" : reason)}).");
                continue;
            }
            try
            {
                File.Copy(backup, Path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Saved preferences: the backup '{backup}' could not be copied to '{Path}' ({ex.Message}).");
                continue;
            }
            var when = File.GetLastWriteTimeUtc(backup);
            RestoredFrom = backup;
            StartNotice = $"The saved game could not be read (it {asideWhat}); it was restored from the backup of " +
                          $"{when.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)} UTC.";
            log.Warning($"{asideMessage}; restored the save from the backup '{backup}' of {when:u}.");
            return true;
        }
        return false;
    }

    private bool CanMakeFileBeside()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        return !string.IsNullOrEmpty(dir) && Directory.Exists(dir);
    }

    /// <summary>
    /// Looks at the file at <paramref name="path"/> without writing to it: a copy (with its -wal) in a scratch folder
    /// is opened, checked and read, so a stale log or a foreign file is never folded into anything. When no copy can be
    /// made (a full disk), the file itself is opened read-only. The values of a save go into <paramref name="into"/>.
    /// </summary>
    private static Found Examine(string path, Dictionary<string, PreferenceValue> into, out string reason, string? scratchRoot, List<string>? refused = null)
    {
        into.Clear();
        reason = "";
        try
        {
            if (Directory.Exists(path))
            {
                reason = "a folder is in its place";
                return Found.NotOurs;
            }
            var info = new FileInfo(path);
            var hasWal = File.Exists(path + "-wal");
            if (!info.Exists || info.Length == 0)
            {
                if (!hasWal) return Found.Fresh;
                // a log with no database beside it would be replayed into the new file
                reason = "a -wal is there without its database";
                return Found.NotOurs;
            }
            if (!HasDatabaseHeader(path))
            {
                reason = "it is not a database file";
                return Found.NotOurs;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return Found.CannotRead;
        }

        DirectoryInfo? scratch = null;
        string source;
        var mode = SqliteOpenMode.ReadWrite;
        try
        {
            scratch = scratchRoot == null
                ? Directory.CreateTempSubdirectory("delvrun-check-")
                : Directory.CreateDirectory(System.IO.Path.Combine(scratchRoot, "delvrun-check-" + Guid.NewGuid().ToString("N")));
            source = System.IO.Path.Combine(scratch.FullName, "copy.db");
            File.Copy(path, source);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", source + "-wal");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // no room for a copy: a read-only connection reads the file and its log without changing either; a file
            // with no log beside it is opened as immutable, so SQLite needs no -shm where it may make none (a
            // read-only folder)
            source = File.Exists(path + "-wal") ? path : "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
            mode = SqliteOpenMode.ReadOnly;
        }
        try
        {
            return Inspect(source, mode, into, out reason, refused ?? []);
        }
        finally
        {
            try
            {
                scratch?.Delete(recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // a scratch copy left in the temp folder harms nothing
            }
        }
    }

    private static Found Inspect(string source, SqliteOpenMode mode, Dictionary<string, PreferenceValue> into, out string reason,
        List<string> refused, bool fullCheck = false)
    {
        reason = "";
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = source,
                Mode = mode,
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString());
            c.Open();
            var check = Scalar(c, fullCheck ? "PRAGMA integrity_check;" : "PRAGMA quick_check;") as string;
            if (check != "ok")
            {
                reason = "the file is damaged: " + FirstLines(check ?? "no answer");
                return Found.Damaged;
            }
            var version = Convert.ToInt64(Scalar(c, "PRAGMA user_version;"));
            var tables = new List<string>();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT name FROM sqlite_schema WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name;";
                using var r = cmd.ExecuteReader();
                while (r.Read()) tables.Add(r.GetString(0));
            }
            if (version > SchemaVersion)
            {
                reason = $"it was written by a newer version (format {version})";
                return Found.NotOurs;
            }
            if (tables.Count == 0)
            {
                if (version == 0) return Found.Fresh;
                reason = $"it holds no preferences (format {version})";
                return Found.NotOurs;
            }
            if (tables.Count != 1 || tables[0] != "prefs")
            {
                reason = "it holds other tables (" + string.Join(", ", tables.Take(5)) + (tables.Count > 5 ? ", …" : "") + ")";
                return Found.NotOurs;
            }
            var columns = new List<string>();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid;";
                using var r = cmd.ExecuteReader();
                while (r.Read()) columns.Add(r.GetString(0));
            }
            if (!columns.SequenceEqual(["key", "kind", "value"]))
            {
                reason = "its prefs table has another layout (" + string.Join(", ", columns) + ")";
                return Found.NotOurs;
            }
            Load(c, into, refused);
            return Found.Ours;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            into.Clear();
            reason = Describe(ex);
            return Found.Damaged;
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            into.Clear();
            reason = "its rows are not preferences: " + ex.Message;
            return Found.NotOurs;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException
                                       or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            into.Clear();
            reason = Describe(ex);
            return Found.CannotRead;
        }
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Opens the file (known to be ours, or absent) for writing: log mode, format stamp, prepared commands.</summary>
    private bool TryOpenForWrites(out string error)
    {
        error = "";
        try
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false, // the file must really close at Dispose (and be movable afterwards)
                DefaultTimeout = BusyTimeoutSeconds,
            };
            connection = new SqliteConnection(builder.ToString());
            connection.Open();
            // a file SQLite could only open for reading (a read-only folder or disk) takes no writes
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new SqliteException("SQLite Error 8: 'attempt to write a readonly database'.", 8);
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=NORMAL;");
            Execute($"PRAGMA journal_size_limit={WalKeepBytes};");
            CreateSchema();
            PrepareCommands();
            StartCheckpointer(builder.ToString());
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException
                                       or InvalidDataException or DllNotFoundException or TypeInitializationException
                                       or EntryPointNotFoundException)
        {
            error = Describe(ex);
            CloseConnection();
            return false;
        }
    }

    /// <summary>True for a missing or empty file or one that starts like an SQLite database.</summary>
    private static bool HasDatabaseHeader(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return true;
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> head = stackalloc byte[16];
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(magic);
    }

    private void Execute(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void CreateSchema()
    {
        using var tx = connection!.BeginTransaction(deferred: false); // takes the write lock: a read-only file fails here
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "PRAGMA user_version;";
            var version = Convert.ToInt64(cmd.ExecuteScalar());
            if (version == 0)
            {
                cmd.CommandText = $"PRAGMA user_version={SchemaVersion};";
                cmd.ExecuteNonQuery();
            }
            else if (version > SchemaVersion)
            {
                throw new InvalidDataException($"the file was written by a newer version (format {version})");
            }
        }
        tx.Commit();
    }

    private static void Load(SqliteConnection c, Dictionary<string, PreferenceValue> values, List<string> refused)
    {
        values.Clear();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value, typeof(kind) FROM prefs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            if (reader.GetString(3) != "integer") throw new FormatException($"the kind of '{reader.GetString(0)}' is not a number");
            var key = reader.GetString(0);
            var kind = (PreferenceKind)reader.GetInt64(1);
            var isNull = reader.IsDBNull(2);
            switch (kind)
            {
                case PreferenceKind.Int when !isNull:
                    // an integer row holding a real (an infinity, say) or a number past 32 bits is not trusted
                    if (reader.GetFieldType(2) == typeof(long) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue and var n)
                        values[key] = PreferenceValue.Of((int)n);
                    else refused.Add(key);
                    break;
                case PreferenceKind.Int:
                    refused.Add(key);
                    break;
                case PreferenceKind.Float:
                    var f = isNull || reader.GetFieldType(2) != typeof(double) && reader.GetFieldType(2) != typeof(long) ? float.NaN : (float)reader.GetDouble(2);
                    if (float.IsFinite(f)) values[key] = PreferenceValue.Of(f);
                    else refused.Add(key);
                    break;
                case PreferenceKind.String when !isNull:
                    values[key] = PreferenceValue.Of(reader.GetString(2));
                    break;
                    // a row of a kind this build does not know is left alone
            }
        }
    }

    private void PrepareCommands()
    {
        var db = connection!.Handle!;
        // the data provider retries a statement that finds the file busy (the checkpoints' connection holds it a
        // moment) for its command timeout; these statements are stepped here, so SQLite itself waits as long
        Check(db, raw.sqlite3_busy_timeout(db, BusyTimeoutSeconds * 1000));
        begin = Prepare(db, "BEGIN IMMEDIATE;");
        commit = Prepare(db, "COMMIT;");
        rollback = Prepare(db, "ROLLBACK;");
        upsert = Prepare(db, "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES (?1, ?2, ?3);");
        delete = Prepare(db, "DELETE FROM prefs WHERE key = ?1;");
        deleteAll = Prepare(db, "DELETE FROM prefs;");
        checkpoint = Prepare(db, "PRAGMA wal_checkpoint(PASSIVE);");
        // the log's record, looked at once now: its first look allocates a little (48 B), here and not at a flush in play
        walFile ??= new FileInfo(Path + "-wal");
        WalLength();
    }

    private static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc == raw.SQLITE_OK && statement != null) return statement;
        statement?.Dispose();
        SqliteException.ThrowExceptionForRC(rc, db);
        throw new SqliteException($"SQLite could not prepare '{sql}'.", rc);
    }

    private void FinalizeCommands()
    {
        // before the connection closes: a statement left open keeps the file open
        foreach (var statement in new[] { begin, commit, rollback, upsert, delete, deleteAll, checkpoint }) statement?.Dispose();
        begin = commit = rollback = upsert = delete = deleteAll = checkpoint = null;
    }

    private void CloseConnection()
    {
        checkpointer?.Dispose();
        checkpointer = null;
        FinalizeCommands();
        if (connection == null) return;
        try
        {
            connection.Dispose();
        }
        catch (SqliteException)
        {
            // closing a broken file: nothing more to do with it
        }
        connection = null;
    }

    /// <summary>Renames the file (and its -wal/-shm companions) to the first free "NAME.corrupt-N" and returns that path.</summary>
    private string MoveAside()
    {
        var n = 1;
        string target;
        while (Exists(target = $"{Path}.corrupt-{n}") || Exists(target + "-wal") || Exists(target + "-shm")) n++;
        Move(Path, target);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (Exists(Path + suffix)) Move(Path + suffix, target + suffix);
        return target;
    }

    private static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else if (File.Exists(from)) File.Move(from, to);
    }

    /// <summary>A reason as the player reads it: a full disk (SQLite often says only "disk I/O error" then) is said plainly.</summary>
    private string Short(string reason) =>
        reason.Contains("disk is full", StringComparison.OrdinalIgnoreCase) || reason.Contains("No space left", StringComparison.OrdinalIgnoreCase)
        || DiskNearlyFull()
            ? "the disk is full"
            : reason.Contains("readonly database", StringComparison.OrdinalIgnoreCase) || reason.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)
                ? "the save or its folder is read-only"
                : reason.Length > 80 ? reason[..80] + "…" : reason;

    private bool DiskNearlyFull()
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            return !string.IsNullOrEmpty(dir) && new DriveInfo(dir).AvailableFreeSpace < 256 * 1024;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// What went wrong, in one line: SQLite's own message already starts with "SQLite Error N: ", which is kept once
    /// (as "SQLite error N: what"), with its quotes dropped.
    /// </summary>
    internal static string Describe(Exception ex)
    {
        if (ex is not SqliteException s) return ex.Message;
        var message = s.Message;
        var prefix = $"SQLite Error {s.SqliteErrorCode}: ";
        if (message.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) message = message[prefix.Length..];
        message = message.Trim().TrimEnd('.').Trim('\'');
        return $"SQLite error {s.SqliteErrorCode}: {message}";
    }

    /// <summary>The first lines of a long answer (an integrity check lists every fault it found), and how many more there were.</summary>
    private static string FirstLines(string text, int keep = 3)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length <= keep ? string.Join("; ", lines) : string.Join("; ", lines.Take(keep)) + $"; and {lines.Length - keep} more";
    }

    /// <summary>What the player reads when no file can keep this run's progress.</summary>
    private const string NotSavedNotice = "Progress cannot be saved: the saved game's file cannot be written, so this run is not saved.";
}
