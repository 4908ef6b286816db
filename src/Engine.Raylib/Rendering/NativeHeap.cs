using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Keeps the C heap from handing memory back to the system at every free of a large block and mapping it again at the
/// next allocation. The software rasterizer bins each frame into 64 KiB blocks (a few megabytes a frame) and frees
/// them when the frame is drawn; with the C library's limits as they move by themselves (a few hundred KiB here) the
/// top of the heap is returned at each frame's end and every page is faulted in again the next frame, which cost a
/// third of the time a frame took to submit. With higher fixed limits the blocks stay mapped and are simply reused.
/// The limits are the process's: once raised they stay so (the C library has no way back to its moving limits, and a
/// game has one renderer for its whole run). Only glibc on Linux is touched; elsewhere nothing changes.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    /// <summary>Free memory at the top of the heap kept for reuse before any of it goes back to the system.</summary>
    public const int KeptBytes = 64 * 1024 * 1024;

    /// <summary>Blocks at least this large are mapped on their own (glibc's own ceiling for its moving threshold).</summary>
    public const int MappedFromBytes = 32 * 1024 * 1024;

    private static bool tried;

    /// <summary>Whether the limits were raised.</summary>
    public static bool Raised { get; private set; }

    /// <summary>Raises the limits (once for the process; later calls change nothing).</summary>
    public static void KeepBlocks()
    {
        if (tried) return;
        tried = true;
        if (!OperatingSystem.IsLinux()) return;
        Raised = Set(TrimThreshold, KeptBytes) && Set(MmapThreshold, MappedFromBytes);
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
