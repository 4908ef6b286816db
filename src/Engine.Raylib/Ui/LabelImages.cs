using System.Numerics;
using Engine.UI;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Ui;

/// <summary>
/// Pictures of outlined and shadowed labels. Such a label is drawn as many copies of its text (the shadow, eight or
/// twelve outline copies, the fill), which the software rasterizer blends one over the other every frame; drawn once
/// into a picture, it costs one quad a frame until it changes. A label is put into a picture only once it has looked
/// the same for two frames in a row: one whose look changes every frame (a running counter, a fade, a label that
/// follows something across the screen by fractions of a pixel) is drawn copy by copy as before, costing nothing more.
/// </summary>
internal sealed class LabelImages : IDisposable
{
    /// <summary>How a label is drawn this frame.</summary>
    public enum Use
    {
        /// <summary>Copy by copy, straight onto the screen.</summary>
        Direct,

        /// <summary>Into its picture first (it looks as it did last time it was drawn), then as the picture.</summary>
        Render,

        /// <summary>As the picture it has.</summary>
        Picture,
    }

    /// <summary>Sides a picture may have at most: a larger label is always drawn copy by copy.</summary>
    public const int MaxSide = 2048;

    internal sealed class Entry
    {
        /// <summary>The look the picture shows; meaningful while <see cref="HasPicture"/>.</summary>
        public LabelLook Pictured;
        public bool HasPicture;

        /// <summary>The look it was last drawn with.</summary>
        public LabelLook Seen;
        public bool WasSeen;

        /// <summary>A look that could not be made into a picture (too large): drawn copy by copy while it lasts.</summary>
        public LabelLook Refused;
        public bool HasRefused;

        public RenderTexture2D Target;

        /// <summary>The part of <see cref="Target"/> the picture fills, and where its top left sat on the screen when its
        /// label's origin sat at <see cref="OriginThen"/>.</summary>
        public int Width, Height;
        public Vector2 TopLeft, OriginThen;
        public int LastUsed;

        public void Forget()
        {
            HasPicture = WasSeen = HasRefused = false;
            Pictured = Seen = Refused = default;
        }
    }

    /// <summary>Entries made up front: labels first drawn in play (a balloon, a price tag) take one and allocate nothing.</summary>
    public const int Room = 128;

    private readonly Dictionary<Label, Entry> entries = new(Room, ReferenceEqualityComparer.Instance);
    private readonly List<Label> stale = new(Room);
    private readonly Stack<Entry> spare = new(Room);
    private int frame;

    public LabelImages()
    {
        for (var i = 0; i < Room; i++) spare.Push(new Entry());
    }

    /// <summary>Labels with an entry now.</summary>
    public int Count => entries.Count;

    /// <summary>Pictures drawn into since the painter began (each costs one copy-by-copy drawing of its label).</summary>
    public int Renders { get; private set; }

    public void BeginFrame()
    {
        frame++;
        if (frame % 600 != 0) return;
        // let go of the pictures of labels not drawn for a while (gathered into a kept list, then removed)
        stale.Clear();
        foreach (var (label, e) in entries)
            if (frame - e.LastUsed > 1200) stale.Add(label);
        foreach (var label in stale)
        {
            entries.Remove(label, out var e);
            Release(e!);
            spare.Push(e!);
        }
        stale.Clear();
    }

    /// <summary>The entry of a label (made on its first drawing).</summary>
    public Entry For(Label label)
    {
        if (!entries.TryGetValue(label, out var e))
        {
            e = spare.Count > 0 ? spare.Pop() : new Entry();
            e.Forget();
            entries[label] = e;
        }
        e.LastUsed = frame;
        return e;
    }

    /// <summary>How to draw a label that looks as <paramref name="look"/> says this frame (and notes the look).</summary>
    public static Use Decide(Entry e, in LabelLook look)
    {
        if (e.HasPicture && e.Pictured == look) return Use.Picture;
        var steady = e.WasSeen && e.Seen == look;
        e.Seen = look;
        e.WasSeen = true;
        if (!steady || (e.HasRefused && e.Refused == look)) return Use.Direct;
        return Use.Render;
    }

    /// <summary>Notes that the picture now shows <paramref name="look"/>.</summary>
    public void Pictured(Entry e, in LabelLook look)
    {
        e.Pictured = look;
        e.HasPicture = true;
        Renders++;
    }

    /// <summary>Notes that <paramref name="look"/> could not be made into a picture.</summary>
    public static void Refuse(Entry e, in LabelLook look)
    {
        e.Refused = look;
        e.HasRefused = true;
        e.HasPicture = false;
    }

    /// <summary>Makes sure the entry's target holds a picture of the size given (a larger one is kept).</summary>
    public static void EnsureTarget(Entry e, int width, int height)
    {
        if (e.Target.Id != 0 && e.Target.Texture.Width >= width && e.Target.Texture.Height >= height) return;
        var w = Math.Max(width, e.Target.Texture.Width);
        var h = Math.Max(height, e.Target.Texture.Height);
        if (e.Target.Id != 0) RL.UnloadRenderTexture(e.Target);
        e.Target = RL.LoadRenderTexture(w, h);
    }

    private static void Release(Entry e)
    {
        if (e.Target.Id != 0) RL.UnloadRenderTexture(e.Target);
        e.Target = default;
        e.Forget();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
    }
}
