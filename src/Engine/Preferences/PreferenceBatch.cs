namespace Engine;

/// <summary>
/// The handle of an open store batch: disposing it (once) ends the batch. A store keeps the handles of ended batches
/// and hands them out again, so a batch a frame allocates nothing; a handle disposed a second time does nothing until
/// it is handed out for a later batch, so it is disposed once, as a <c>using</c> does.
/// </summary>
public sealed class PreferenceBatch : IDisposable
{
    private readonly Action end;
    private readonly Stack<PreferenceBatch> free;
    private bool open;

    private PreferenceBatch(Action end, Stack<PreferenceBatch> free)
    {
        this.end = end;
        this.free = free;
    }

    /// <summary>A handle that calls <paramref name="end"/> when disposed, taken from <paramref name="free"/> when one waits there.</summary>
    internal static PreferenceBatch Open(Action end, Stack<PreferenceBatch> free)
    {
        var batch = free.Count > 0 ? free.Pop() : new PreferenceBatch(end, free);
        batch.open = true;
        return batch;
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        free.Push(this);
        end();
    }
}
