using System.Buffers;

namespace Engine;

/// <summary>
/// A copy of a list to walk while the walk may change the list (callbacks adding and removing), in an array borrowed
/// from the shared pool and given back on dispose: the copy made on every activation, start and destruction costs no
/// garbage.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable
{
    private readonly T[] items;
    private readonly int count;

    public Snapshot(List<T> list)
    {
        count = list.Count;
        // an empty list borrows nothing
        items = count == 0 ? [] : ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(items);
    }

    public ReadOnlySpan<T> Items => items.AsSpan(0, count);

    public void Dispose()
    {
        if (count == 0) return;
        Array.Clear(items, 0, count);
        ArrayPool<T>.Shared.Return(items);
    }
}
