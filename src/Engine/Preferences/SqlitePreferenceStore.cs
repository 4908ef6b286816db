using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The saved-preferences store on one SQLite file (WAL journal, synchronous=NORMAL).
/// Every value lives in an in-memory table loaded at open; reads never touch the disk. Writes change the table at
/// once and remember the key; <see cref="Flush"/> writes only the remembered keys, in one transaction.
/// <see cref="Tick"/> flushes on its own shortly after an unflushed write, and <see cref="Dispose"/> flushes last.
/// <para>
/// The store never throws for a bad file: a file that is corrupt or cannot be opened is moved aside (kept, never
/// deleted) with a warning and a fresh file is started; when not even a fresh file can be made, the store keeps
/// working in memory only and says so. A flush that fails keeps its changes and tries again later.
/// </para>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>How long after the first unflushed write <see cref="Tick"/> flushes, in real seconds.</summary>
    public const double DefaultAutoFlushDelay = 0.5;

    private const int SchemaVersion = 1;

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
    private SqliteCommand? upsert, delete, deleteAll;
    private SqliteParameter? upsertKey, upsertKind, upsertValue, deleteKey;
    private bool clearPending;
    private double lastTick = double.NegativeInfinity;
    private double dirtySince = double.NaN;
    private int failedFlushes;
    private bool rebuilding;
    private bool disposed;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. Problems go to <paramref name="log"/> as warnings.</summary>
    public SqlitePreferenceStore(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        Path = System.IO.Path.GetFullPath(path);
        OpenOrRecover();
    }

    /// <summary>The full path of the store's file.</summary>
    public string Path { get; }

    /// <summary>False when the store could not make any file and keeps its values in memory only.</summary>
    public bool IsPersistent => connection != null;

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

    /// <summary>Writes the changed and deleted keys to the file in one transaction. Never throws.</summary>
    public void Flush()
    {
        if (!HasUnflushedChanges)
        {
            dirtySince = double.NaN;
            return;
        }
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
            failedFlushes++;
            dirtySince = lastTick;
        }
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
            return;
        }
        MovedAsidePath = aside;
        var opened = TryOpen(out var freshError);
        values.Clear();
        foreach (var (k, v) in keep) values[k] = v;
        dirty.Clear();
        foreach (var k in values.Keys) dirty.Add(k);
        clearPending = true;
        if (opened != Opened.Yes)
        {
            log.Warning($"Saved preferences at '{Path}' went bad ({reason}); moved it to '{aside}', but a fresh file could not " +
                        $"be created ({freshError}); the rest of this run keeps its preferences in memory only.");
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
        using var tx = c.BeginTransaction(deferred: false);
        try
        {
            upsert!.Transaction = tx;
            delete!.Transaction = tx;
            deleteAll!.Transaction = tx;
            if (clearPending) deleteAll.ExecuteNonQuery();
            foreach (var key in dirty)
            {
                if (values.TryGetValue(key, out var v))
                {
                    upsertKey!.Value = key;
                    upsertKind!.Value = (int)v.Kind;
                    upsertValue!.Value = v.Kind switch
                    {
                        PreferenceKind.Int => v.Integer,
                        PreferenceKind.Float => v.Real,
                        _ => v.Text ?? "",
                    };
                    upsert.ExecuteNonQuery();
                }
                else if (!clearPending)
                {
                    deleteKey!.Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
        finally
        {
            upsert!.Transaction = null;
            delete!.Transaction = null;
            deleteAll!.Transaction = null;
        }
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
            Execute("PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException)
        {
            // the log stays as it is until the next try; the data in it is safe
        }
    }

    private long WalLength()
    {
        try
        {
            var wal = new FileInfo(Path + "-wal");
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

    private enum Opened
    {
        Yes,
        /// <summary>The file is damaged, is not a database, or cannot be opened: it goes aside.</summary>
        BadFile,
        /// <summary>The machine cannot run the store now (no SQLite library, a full disk): the file is left alone.</summary>
        Unavailable,
    }

    private void OpenOrRecover()
    {
        var opened = TryOpen(out var error);
        if (opened == Opened.Yes) return;
        var reason = error;
        if (opened == Opened.Unavailable)
        {
            log.Warning($"Saved preferences at '{Path}' cannot be used now ({reason}); the file is left as it is and " +
                        "this run keeps its preferences in memory only and saves nothing.");
            return;
        }
        if (!Exists(Path))
        {
            // nothing there to move aside: the folder itself refuses the file
            log.Warning($"Saved preferences could not be created at '{Path}' ({reason}); " +
                        "this run keeps its preferences in memory only and saves nothing.");
            return;
        }
        string? aside;
        try
        {
            aside = MoveAside();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Saved preferences at '{Path}' could not be opened ({reason}) nor moved aside ({ex.Message}); " +
                        "this run keeps its preferences in memory only and saves nothing.");
            values.Clear();
            return;
        }
        MovedAsidePath = aside;
        values.Clear();
        if (TryOpen(out var freshError) == Opened.Yes)
        {
            log.Warning($"Saved preferences at '{Path}' could not be opened ({reason}); moved it to '{aside}' and started a fresh store.");
            return;
        }
        values.Clear();
        log.Warning($"Saved preferences at '{Path}' could not be opened ({reason}); moved it to '{aside}', but a fresh store " +
                    $"could not be created either ({freshError}); this run keeps its preferences in memory only and saves nothing.");
    }

    private Opened TryOpen(out string error)
    {
        error = "";
        try
        {
            if (Directory.Exists(Path))
            {
                error = "a folder is in its place";
                return Opened.BadFile;
            }
            if (!HasDatabaseHeader())
            {
                // refused before SQLite opens it: SQLite would drop the -wal/-shm beside a file it cannot read
                error = "it is not a database file";
                return Opened.BadFile;
            }
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false, // the file must really close at Dispose (and be movable afterwards)
                DefaultTimeout = 1,
            };
            connection = new SqliteConnection(builder.ToString());
            connection.Open();
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=NORMAL;");
            Execute($"PRAGMA journal_size_limit={WalKeepBytes};");
            CheckIntegrity();
            CreateSchema();
            Load();
            PrepareCommands();
            StartCheckpointer(builder.ToString());
            return Opened.Yes;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException
                                       or InvalidDataException or FormatException or InvalidCastException
                                       or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            error = Describe(ex);
            CloseConnection();
            values.Clear();
            return ex is SqliteException { SqliteErrorCode: SqliteFull or SqliteNoMemory } or DllNotFoundException
                or TypeInitializationException or EntryPointNotFoundException
                ? Opened.Unavailable
                : Opened.BadFile;
        }
    }

    /// <summary>True for a missing or empty file or one that starts like an SQLite database.</summary>
    private bool HasDatabaseHeader()
    {
        var info = new FileInfo(Path);
        if (!info.Exists || info.Length == 0) return true;
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> head = stackalloc byte[16];
        using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(magic);
    }

    private void Execute(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void CheckIntegrity()
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        var result = cmd.ExecuteScalar() as string;
        if (result != "ok") throw new InvalidDataException("the file is damaged: " + (result ?? "no answer"));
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

    private void Load()
    {
        values.Clear();
        var refused = new List<string>();
        LoadRows(refused);
        if (refused.Count > 0)
            log.Warning($"Saved preferences: {refused.Count} value(s) that are not numbers or out of range are ignored and read as their defaults: {string.Join(", ", refused.Take(10).Select(k => $"'{k}'"))}{(refused.Count > 10 ? ", …" : "")}");
    }

    private void LoadRows(List<string> refused)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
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
        var c = connection!;
        upsert = c.CreateCommand();
        upsert.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value);";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertValue = upsert.Parameters.AddWithValue("$value", DBNull.Value); // typed by each value it is given
        delete = c.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        deleteAll = c.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs;";
    }

    private void CloseConnection()
    {
        checkpointer?.Dispose();
        checkpointer = null;
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        upsert = delete = deleteAll = null;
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

    private static string Describe(Exception ex) => ex is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : ex.Message;
}
