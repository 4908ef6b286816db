using PixelFormat = Raylib_cs.PixelFormat;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Engine.Raylib.Ui;

/// <summary>GPU copies of the UI's textures: uploaded on first use and again when a texture's version changes.</summary>
internal sealed class UiTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }

    private readonly Dictionary<Texture, Entry> entries = new(RoomForTextures, ReferenceEqualityComparer.Instance);
    private int frame;

    /// <summary>Textures the cache has room for from the start, with an entry made for each: a sprite first shown in play (an icon) takes one.</summary>
    private const int RoomForTextures = 64, EntriesAhead = 32;

    public UiTextureCache()
    {
        for (var i = 0; i < EntriesAhead; i++) spare.Push(new Entry());
    }

    public void BeginFrame()
    {
        frame++;
        if (frame % 600 != 0) return;
        // let go of textures nothing has drawn for a while (gathered into a kept list, then removed)
        stale.Clear();
        foreach (var (tex, e) in entries)
            if (frame - e.LastUsed > 1200) stale.Add(tex);
        foreach (var tex in stale)
        {
            entries.Remove(tex, out var e);
            RL.UnloadTexture(e!.Gpu);
            spare.Push(e);
        }
        stale.Clear();
    }

    private readonly List<Texture> stale = new(32);

    /// <summary>Entries of textures let go, taken again for the next texture uploaded.</summary>
    private readonly Stack<Entry> spare = new(RoomForTextures);

    public Texture2D Get(Texture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = spare.Count > 0 ? spare.Pop() : new Entry();
            e.Gpu = Upload(texture);
            e.Version = texture.Version;
            entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            RL.UpdateTexture(e.Gpu, texture.Pixels);
            if (e.Gpu.Mipmaps > 1) RL.GenTextureMipmaps(ref e.Gpu);
            e.Version = texture.Version;
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    private static unsafe Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new RlImage { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.LoadTextureFromImage(image);
        }
        // Both sides must exceed 8: an 8 by 64 texture keeps one level, so Get skips the rebuild
        // for it.
        if (texture.Width > 8 && texture.Height > 8)
        {
            RL.GenTextureMipmaps(ref gpu);
            RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) RL.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
