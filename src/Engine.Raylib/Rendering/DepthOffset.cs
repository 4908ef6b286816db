using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Pushes what is drawn next a little further from the eye in the depth test (a polygon offset), through the GL entry
/// points the drawing library loaded, as it offers no call of its own for it. Where the library does not expose them,
/// <see cref="Available"/> is false and nothing changes.
/// </summary>
internal static unsafe class DepthOffset
{
    private const int PolygonOffsetFill = 0x8037;
    private static delegate* unmanaged<int, void> enable, disable;
    private static delegate* unmanaged<float, float, void> polygonOffset;
    private static bool looked;

    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                Find();
            }
            return enable != null && disable != null && polygonOffset != null;
        }
    }

    /// <summary>From now on, surfaces lose the depth test to what lies within a few depth steps in front of them.</summary>
    public static void PushBack()
    {
        if (!Available) return;
        polygonOffset(0f, 2f);
        enable(PolygonOffsetFill);
    }

    public static void Reset()
    {
        if (Available) disable(PolygonOffsetFill);
    }

    private static void Find()
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            enable = (delegate* unmanaged<int, void>)Entry(library, "glad_glEnable");
            disable = (delegate* unmanaged<int, void>)Entry(library, "glad_glDisable");
            polygonOffset = (delegate* unmanaged<float, float, void>)Entry(library, "glad_glPolygonOffset");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            enable = disable = null;
            polygonOffset = null;
        }
    }

    /// <summary>The function a loader's pointer variable holds, or null.</summary>
    private static nint Entry(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;
}
