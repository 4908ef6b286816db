using Engine.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>The C heap's limits are raised while any renderer holds them and put back when the last one lets go.</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void The_limits_stay_raised_until_the_last_holder_lets_go()
    {
        // a stray restore with no holder changes nothing and does not make the count go below zero
        NativeHeap.Restore();
        NativeHeap.KeepBlocks();
        NativeHeap.KeepBlocks();
        var raised = NativeHeap.Raised;
        Assert.Equal(OperatingSystem.IsLinux(), raised);
        NativeHeap.Restore();
        Assert.Equal(raised, NativeHeap.Raised);
        NativeHeap.Restore();
        Assert.False(NativeHeap.Raised);
        NativeHeap.KeepBlocks();
        Assert.Equal(raised, NativeHeap.Raised);
        NativeHeap.Restore();
    }
}
