namespace Engine.Raylib;

/// <summary>
/// Hands what was drawn so far to the GPU before the frame ends. The software rasterizer only starts on a frame's
/// triangles when they are handed over (at the latest when the frame is presented), so a frame whose drawing takes
/// long on this thread gets its first part rasterized by the other cores while the rest is still being sent. A
/// hand-over costs a little (a tenth of a millisecond), so it is worth it only with enough drawing left to overlap.
/// </summary>
internal static unsafe class EarlyFlush
{
    /// <summary>Triangles still to send below which a flush is not worth its cost.</summary>
    public const int MinTrianglesAfter = 1000;

    private static delegate* unmanaged<void> flush;
    private static int looked = -1; // the window the pointers were found for

    public static void Now()
    {
        if (looked != GlEntryPoints.Window)
        {
            looked = GlEntryPoints.Window;
            flush = (delegate* unmanaged<void>)GlEntryPoints.Find("glFlush");
        }
        if (flush != null) flush();
    }
}
