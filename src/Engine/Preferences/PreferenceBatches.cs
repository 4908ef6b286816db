namespace Engine;

/// <summary>
/// A store's open batches: how deep they are nested, whether a flush asked for meanwhile waits for the outermost one to
/// end, and the handles of ended batches kept to be handed out again.
/// </summary>
internal sealed class PreferenceBatches
{
    private readonly Action flush;
    private readonly Action end;
    private readonly Stack<PreferenceBatch> free = new();
    private int depth;
    private bool flushWaiting;

    /// <param name="flush">The store's flush, called when the outermost batch ends if one was asked for meanwhile.</param>
    public PreferenceBatches(Action flush)
    {
        this.flush = flush;
        end = End;
    }

    public bool InBatch => depth > 0;

    public IDisposable Open()
    {
        depth++;
        return PreferenceBatch.Open(end, free);
    }

    /// <summary>True while a batch is open: the flush asked for is then made when the outermost batch ends.</summary>
    public bool HoldFlush()
    {
        if (depth == 0) return false;
        flushWaiting = true;
        return true;
    }

    private void End()
    {
        if (--depth > 0 || !flushWaiting) return;
        flushWaiting = false;
        flush();
    }
}
