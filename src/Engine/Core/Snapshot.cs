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
        items = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        list.CopyTo(items);
    }

    public ReadOnlySpan<T> Items => items.AsSpan(0, count);

    public void Dispose()
    {
        Array.Clear(items, 0, count);
        ArrayPool<T>.Shared.Return(items);
    }
}
