using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The GPU copy of a masked plane's cell colours: one texel a cell, read without filtering.</summary>
internal static unsafe class MaskTexture
{
    /// <summary>Refills <paramref name="texture"/> in place when it has the mask's size; otherwise replaces it.</summary>
    public static Texture2D Upload(Texture2D texture, StaticBatcher.MaskPlane mask)
    {
        fixed (uint* p = mask.Texels)
        {
            if (texture.Id != 0 && texture.Width == mask.Columns && texture.Height == mask.Rows)
            {
                Rl.UpdateTexture(texture, p);
                return texture;
            }
            Unload(ref texture);
            var image = new Image { Data = p, Width = mask.Columns, Height = mask.Rows, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(texture, TextureFilter.Point);
            Rl.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public static void Unload(ref Texture2D texture)
    {
        if (texture.Id == 0) return;
        Rl.UnloadTexture(texture);
        texture = default;
    }
}
