using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// GL functions the drawing library loaded but offers no call of its own for, found through the pointer variables of
/// its GL loader. A function that cannot be found is 0, and its user keeps to what the library offers. The loader
/// fills its pointers again for each window it opens (a process may open more than one), so a user keeps what it
/// found only while <see cref="Window"/> stays the same.
/// </summary>
internal static unsafe class GlEntryPoints
{
    private static nint library;
    private static bool opened;

    /// <summary>Counts the windows opened: a pointer found under an earlier count may point into a closed context.</summary>
    public static int Window { get; private set; }

    /// <summary>Called once a window (and its GL context) is open: every pointer found before is stale.</summary>
    public static void WindowOpened() => Window++;

    /// <summary>The function named <paramref name="name"/> (a GL name, such as "glClear"), or 0.</summary>
    public static nint Find(string name)
    {
        try
        {
            if (!opened)
            {
                opened = true;
                library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            }
            return library != 0 && NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            library = 0;
            return 0;
        }
    }
}
