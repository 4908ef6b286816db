using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Binds every entry point of the drawing library once, when the first window opens. The runtime binds a native entry
/// point at its first call and allocates a little managed memory doing so (about 32 B): a call made first in the
/// middle of play (a texture freed, a mask refilled, a mesh unloaded) would otherwise allocate in that frame.
/// </summary>
internal static class NativeCalls
{
    private static bool bound;

    /// <summary>Milliseconds the binding took (0 once bound).</summary>
    public static double BindAll()
    {
        if (bound) return 0;
        bound = true;
        var start = Stopwatch.GetTimestamp();
        // the entry points are private methods too (a generated wrapper's inner import), which PrelinkAll leaves out
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(Raylib_cs.Raylib).Assembly.GetTypes())
            foreach (var method in type.GetMethods(all))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try
                {
                    Marshal.Prelink(method);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
                {
                    // an entry point missing from this build of the library fails only when it is called, as before
                }
            }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
