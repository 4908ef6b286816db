using Font = Raylib_cs.Font;
using Rectangle = Raylib_cs.Rectangle;
using RL = Raylib_cs.Raylib;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Engine.Raylib.Ui;

/// <summary>
/// The UI's fonts: DejaVu Sans and DejaVu Sans Bold, each rasterized at a few sizes so text is drawn from an
/// atlas no more than twice its size (crisp with bilinear filtering). Advances come from the largest atlas and
/// are shared by measuring and drawing, so layout and drawing agree to the pixel.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private static readonly int[] Bands = [24, 48, 96];
    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly Font?[,] loaded = new Font?[2, Bands.Length];
    private readonly Dictionary<int, float>[] advances = [new(), new()];
    private readonly int[] codepoints;
    private bool fallback;
    private readonly Action<string>? warn;

    public UiFonts(EngineRuntime runtime)
    {
        codepoints = Codepoints();
        warn = runtime.Log.Warning;
        var dir = FindFontDirectory(runtime.Application.ContentPath);
        if (dir != null)
        {
            regularPath = Path.Combine(dir, "DejaVuSans.ttf");
            boldPath = File.Exists(Path.Combine(dir, "DejaVuSans-Bold.ttf")) ? Path.Combine(dir, "DejaVuSans-Bold.ttf") : regularPath;
        }
        else
        {
            fallback = true;
            runtime.Log.Warning("UI fonts not found (content/fonts/DejaVuSans.ttf); drawing text with the built-in font");
        }
    }

    /// <summary>
    /// Rasterizes every atlas now (a few tens of milliseconds), so that no frame waits for one: the first drawing of a
    /// text size or style otherwise made its atlas in that frame.
    /// </summary>
    public void LoadAll()
    {
        for (var style = 0; style < 2 && !fallback; style++)
            for (var band = 0; band < Bands.Length && !fallback; band++) Load(style, band);
    }

    /// <summary>The largest atlas size: advances are measured there.</summary>
    private static int MeasureBand => Bands[^1];

    public static string? FindFontDirectory(string contentPath)
    {
        var candidates = new List<string>();
        if (!string.IsNullOrEmpty(contentPath))
        {
            candidates.Add(Path.Combine(contentPath, "fonts"));
            candidates.Add(Path.Combine(contentPath, "content", "fonts"));
        }
        candidates.Add(Path.Combine(AppContext.BaseDirectory, "content", "fonts"));
        foreach (var c in candidates)
            if (File.Exists(Path.Combine(c, "DejaVuSans.ttf"))) return c;
        return null;
    }

    /// <summary>The atlas to draw a style at a pixel size.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        if (fallback) return RL.GetFontDefault();
        var band = Bands.Length - 1;
        for (var i = 0; i < Bands.Length; i++)
            if (Bands[i] >= pixelSize * 0.95f) { band = i; break; }
        return Load(bold ? 1 : 0, band);
    }

    private Font Load(int style, int band)
    {
        if (loaded[style, band] is { } f) return f;
        var path = style == 1 ? boldPath! : regularPath!;
        var font = RL.LoadFontEx(path, Bands[band], codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            fallback = true;
            warn?.Invoke($"UI font '{path}' could not be loaded; drawing text with the built-in font");
            return RL.GetFontDefault();
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded[style, band] = font;
        // every glyph of the atlas placed now: drawing a character for the first time then stores nothing
        places.EnsureCapacity(places.Count + codepoints.Length);
        foreach (var cp in codepoints) places[(font.Texture.Id, cp)] = Place(font, cp);
        return font;
    }

    /// <summary>The advance of a character in units of the font size.</summary>
    public float Advance(bool bold, int codepoint)
    {
        var style = bold ? 1 : 0;
        var known = advances[style];
        if (known.TryGetValue(codepoint, out var a)) return a;
        if (known.Count == 0)
        {
            // the whole character set measured at once, so that measuring never stores again; a character outside
            // it is measured each time it is asked for
            known.EnsureCapacity(codepoints.Length);
            foreach (var cp in codepoints) known[cp] = Measure(style, cp);
            if (known.TryGetValue(codepoint, out a)) return a;
        }
        return Measure(style, codepoint);
    }

    private float Measure(int style, int codepoint)
    {
        var font = fallback ? RL.GetFontDefault() : Load(style, Bands.Length - 1);
        var baseSize = fallback ? font.BaseSize : MeasureBand;
        var glyph = RL.GetGlyphInfo(font, codepoint);
        float width = glyph.AdvanceX;
        if (width == 0)
        {
            var index = RL.GetGlyphIndex(font, codepoint);
            unsafe { width = font.Recs[index].Width; }
        }
        // the built-in font is drawn with a spacing of one tenth of its size
        return width / baseSize + (fallback ? 0.1f : 0f);
    }

    public bool IsFallback => fallback;

    /// <summary>Where a glyph sits in an atlas: its rectangle and its offset from the pen position, in atlas texels.</summary>
    public readonly record struct GlyphPlace(Rectangle Rec, int OffsetX, int OffsetY);

    private readonly Dictionary<(uint Texture, int Codepoint), GlyphPlace> places = new();

    /// <summary>The placement of a character in a font's atlas (the font's fallback glyph for a character it lacks).</summary>
    public GlyphPlace Glyph(Font font, int codepoint) =>
        places.TryGetValue((font.Texture.Id, codepoint), out var place) ? place : Place(font, codepoint);

    private static unsafe GlyphPlace Place(Font font, int codepoint)
    {
        var index = RL.GetGlyphIndex(font, codepoint);
        return new GlyphPlace(font.Recs[index], font.Glyphs[index].OffsetX, font.Glyphs[index].OffsetY);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        // U+0134 is left out: its accent reaches above the atlas cell and the loader complains about it
        for (var c = 160; c <= 383; c++) if (c != 0x134) list.Add(c);
        for (var c = 0x391; c <= 0x3C9; c++) list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x2764]);
        return list.ToArray();
    }

    public void Dispose()
    {
        for (var s = 0; s < 2; s++)
            for (var b = 0; b < Bands.Length; b++)
                if (loaded[s, b] is { } f) RL.UnloadFont(f);
        Array.Clear(loaded);
    }
}
