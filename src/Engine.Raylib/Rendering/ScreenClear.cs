namespace Engine.Raylib;

/// <summary>
/// Clears colour, depth and stencil together. The drawing library's clear leaves the stencil out, and the software
/// rasterizer keeps depth and stencil in one 32-bit word: a clear of the depth alone has to keep the stencil bits of
/// every pixel, one pixel at a time, where a clear of both is a plain fill. Nothing uses the stencil, so clearing it
/// changes no picture.
/// </summary>
internal static unsafe class ScreenClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    private static delegate* unmanaged<uint, void> clear;
    private static int looked = -1; // the window the pointers were found for

    public static void Clear(Raylib_cs.Color color)
    {
        if (looked != GlEntryPoints.Window)
        {
            looked = GlEntryPoints.Window;
            clear = (delegate* unmanaged<uint, void>)GlEntryPoints.Find("glClear");
        }
        if (clear == null)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }
        // what the library's clear does first: its own batch goes out, then the clear colour is set
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        clear(ColorBit | DepthBit | StencilBit);
    }
}
