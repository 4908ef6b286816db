using Engine.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>The C heap's limits are raised once for the process, where the C library takes them.</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void The_limits_are_raised_on_linux_and_a_second_call_changes_nothing()
    {
        NativeHeap.KeepBlocks();
        var raised = NativeHeap.Raised;
        Assert.Equal(OperatingSystem.IsLinux(), raised);
        NativeHeap.KeepBlocks();
        Assert.Equal(raised, NativeHeap.Raised);
    }
}
