namespace Engine;

/// <summary>A store held in memory only, for tests and for play that must leave nothing behind.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    /// <summary>How many times the store has been flushed.</summary>
    public int FlushCount { get; private set; }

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
        if (PreferenceValue.RefuseNonFinite(key, value, Log, ref refusedWrites)) return;
        Set(key, PreferenceValue.Of(value));
    }

    private HashSet<string>? refusedWrites;

    /// <summary>Where refused writes are reported; a runtime made on this store sets its own log here.</summary>
    public Log? Log { get; set; }
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void Reserve(int keys)
    {
        if (keys > 0) values.EnsureCapacity(values.Count + keys);
    }

    public virtual void DeleteKey(string key) => values.Remove(key);

    public virtual void DeleteAll() => values.Clear();

    protected virtual void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
    }

    private readonly PreferenceBatches batches;

    public MemoryPreferenceStore() => batches = new PreferenceBatches(Flush);

    /// <summary>True while a batch is open.</summary>
    public bool InBatch => batches.InBatch;

    public IDisposable Batch() => batches.Open();

    public virtual void Flush()
    {
        if (batches.HoldFlush()) return;
        FlushCount++;
        Committed();
    }

    /// <summary>Called when a flush commits (outside every batch); a test store records what a crash would keep here.</summary>
    protected virtual void Committed() { }

    public virtual void Tick(double realSeconds) { }

    /// <summary>Every key and value, for the debug tools.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Snapshot() => new Dictionary<string, PreferenceValue>(values);
}
