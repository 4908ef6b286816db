using Engine;

namespace Engine.Tests.Preferences;

/// <summary>The store hands out the handles of ended batches again; every batch still ends once, in any order.</summary>
public sealed class PreferenceBatchTests
{
    [Fact]
    public void Batches_ended_out_of_order_with_reused_handles_flush_once_when_the_last_ends()
    {
        var store = new MemoryPreferenceStore();
        var a = store.Batch();
        var b = store.Batch();
        store.Flush();
        a.Dispose();
        // a's handle comes back for c while b is still open: each ends its own batch only
        var c = store.Batch();
        Assert.Same(a, c);
        b.Dispose();
        Assert.True(store.InBatch);
        Assert.Equal(0, store.FlushCount);
        c.Dispose();
        Assert.False(store.InBatch);
        Assert.Equal(1, store.FlushCount);
    }

    [Fact]
    public void A_handle_disposed_twice_ends_its_batch_once()
    {
        var store = new MemoryPreferenceStore();
        var outer = store.Batch();
        var inner = store.Batch();
        inner.Dispose();
        inner.Dispose();
        Assert.True(store.InBatch);
        outer.Dispose();
        Assert.False(store.InBatch);
    }
}
