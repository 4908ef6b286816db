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
    private static int looked = -1; // the window the pointers were found for

    public static bool Available
    {
        get
        {
            if (looked != GlEntryPoints.Window)
            {
                looked = GlEntryPoints.Window;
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
        enable = (delegate* unmanaged<int, void>)GlEntryPoints.Find("glEnable");
        disable = (delegate* unmanaged<int, void>)GlEntryPoints.Find("glDisable");
        polygonOffset = (delegate* unmanaged<float, float, void>)GlEntryPoints.Find("glPolygonOffset");
    }
}
