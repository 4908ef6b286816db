namespace Engine;

/// <summary>The handle of an open store batch: disposing it (once) ends the batch.</summary>
public sealed class PreferenceBatch(Action end) : IDisposable
{
    private Action? end = end;

    public void Dispose()
    {
        var e = end;
        end = null;
        e?.Invoke();
    }
}
