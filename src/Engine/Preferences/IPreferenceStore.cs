namespace Engine;

/// <summary>
/// The saved-preferences store: integers, floats and strings by key. Reads come from memory; writes go to memory at
/// once and reach disk on <see cref="Flush"/>, at quit, and within a second of an unflushed write.
/// Reading a key with another type than it was written with gives the caller's default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes every change to permanent storage now.</summary>
    void Flush();

    /// <summary>
    /// Opens a batch: the writes made until it is disposed reach the disk in one commit. A flush asked for inside a
    /// batch (the store's own, or a caller's) waits for the outermost batch to end. Batches nest.
    /// </summary>
    IDisposable Batch();

    /// <summary>Called once a frame with the real time, so the store can flush on its own.</summary>
    void Tick(double realSeconds);

    /// <summary>Number of keys held.</summary>
    int Count { get; }

    /// <summary>
    /// Makes room for this many keys beyond those held, so that writing them first (a level's saved flags, in play)
    /// grows nothing then. It changes no value.
    /// </summary>
    void Reserve(int keys);
}
