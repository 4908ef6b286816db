using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Keeps the C heap from handing memory back to the system at every free of a large block and mapping it again at the
/// next allocation. The software rasterizer bins each frame into 64 KiB blocks (a few megabytes a frame) and frees
/// them when the frame is drawn; with the C library's default limits (128 KiB) the top of the heap is returned at each
/// frame's end and every page is faulted in again the next frame, which costs a third of the time a frame takes to
/// submit. With higher limits the blocks stay mapped and are simply reused. Only glibc on Linux is touched; elsewhere
/// nothing changes.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    /// <summary>glibc's own defaults, put back by <see cref="Restore"/>.</summary>
    private const int DefaultLimit = 128 * 1024;

    /// <summary>Free memory at the top of the heap kept for reuse before any of it goes back to the system.</summary>
    public const int KeptBytes = 64 * 1024 * 1024;

    /// <summary>Blocks at least this large are mapped on their own (glibc's own ceiling for its moving threshold).</summary>
    public const int MappedFromBytes = 32 * 1024 * 1024;

    private static int holders;

    /// <summary>Whether the limits are raised now.</summary>
    public static bool Raised { get; private set; }

    /// <summary>Raises the limits for as long as someone holds them (each call wants one <see cref="Restore"/>).</summary>
    public static void KeepBlocks()
    {
        if (holders++ > 0 || !OperatingSystem.IsLinux()) return;
        Raised = Set(TrimThreshold, KeptBytes) && Set(MmapThreshold, MappedFromBytes);
    }

    /// <summary>Puts back the C library's default limits once the last holder lets go.</summary>
    public static void Restore()
    {
        if (holders == 0 || --holders > 0 || !Raised) return;
        Set(TrimThreshold, DefaultLimit);
        Set(MmapThreshold, DefaultLimit);
        Raised = false;
    }

    private static bool Set(int parameter, int value)
    {
        try
        {
            return mallopt(parameter, value) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
