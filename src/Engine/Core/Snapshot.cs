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

    /// <summary>
    /// Borrows and gives back one array of every pooled size up to <paramref name="largest"/> items, so the shared pool
    /// holds them before play: the first copy of a long list (a woken tile's hundred cubes starting) then makes none.
    /// </summary>
    public static void Warm(int largest)
    {
        for (var size = 16; size <= largest; size *= 2) ArrayPool<T>.Shared.Return(ArrayPool<T>.Shared.Rent(size));
    }

    public void Dispose()
    {
        if (count == 0) return;
        Array.Clear(items, 0, count);
        ArrayPool<T>.Shared.Return(items);
    }
}
