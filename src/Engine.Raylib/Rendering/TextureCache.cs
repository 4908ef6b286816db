/*
 * Keeps one GPU texture per engine texture object, keyed by reference. Get returns the stored copy
 * while version and filter both match, and otherwise uploads a replacement; Dispose unloads what
 * is left.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>GPU copies of engine textures, uploaded on first use and again when a texture's version changes.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Engine.Texture, (Texture2D Gpu, int Version, Engine.TextureFilterMode Filter)> textures = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Engine.Texture texture)
    {
        if (textures.TryGetValue(texture, out var e) && e.Version == texture.Version && e.Filter == texture.Filter) return e.Gpu;
        // On a miss e is default, so its Id is 0 and nothing is unloaded. A stale copy is freed
        // here, which ends any handle Get returned for it earlier.
        if (e.Gpu.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        if (texture.Filter == Engine.TextureFilterMode.Pixel)
        {
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Point);
            Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        }
        else
        {
            // Runs before the store below because the call updates gpu's mipmap count through the
            // ref.
            Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        textures[texture] = (gpu, texture.Version, texture.Filter);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _, _) in textures.Values) Raylib_cs.Raylib.UnloadTexture(gpu);
        textures.Clear();
    }
}
