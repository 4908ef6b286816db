using System.Numerics;
using Engine.UI;
using DrawMode = Raylib_cs.DrawMode;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Raylib.Ui;

/// <summary>
/// Draws every enabled canvas of a runtime over the 3D view, lowest sort order first: images (sprites, tints,
/// sliced borders, fills), labels with their styled runs, outlines, shadows and inline sprites, canvas-group
/// opacity and clipping masks. The window host makes one when its window opens (from then on labels are measured
/// with the fonts it draws), calls <see cref="Draw"/> each frame after the 3D pass, and disposes of it when the
/// window closes. It draws the layout the runtime made at the end of the frame's updates, laying out only a canvas
/// changed after that.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private sealed class State : IDisposable
    {
        public State(EngineRuntime runtime)
        {
            Fonts = new UiFonts(runtime);
            Measurer = new RaylibTextMeasurer(Fonts);
        }

        public UiFonts Fonts { get; }
        public RaylibTextMeasurer Measurer { get; }
        public UiTextureCache Textures { get; } = new();
        public Texture White { get; } = WhiteTexture();
        public List<UiVertex> Vertices { get; } = new(64);
        public List<Rect> Scissors { get; } = [];
        public int Height;

        /// <summary>Pictures of outlined and shadowed labels, and what making one needs (null where the program did not compile).</summary>
        public LabelImages Images { get; } = new();
        public LabelPictureMaker? Maker { get; } = LabelPictureMaker.TryMake();

        /// <summary>While measuring, glyph quads are not sent but widen <see cref="Min"/> and <see cref="Max"/>.</summary>
        public bool Measuring;
        public Vector2 Min, Max;

        /// <summary>Whole pixels taken off every glyph quad's screen position (the top left of a picture being drawn).</summary>
        public Vector2 Shift;

        public void Dispose()
        {
            Images.Dispose();
            Maker?.Dispose();
            Textures.Dispose();
            Fonts.Dispose();
        }

        private static Texture WhiteTexture()
        {
            var t = new Texture("UI White", 4, 4);
            Array.Fill(t.Pixels, (byte)255);
            return t;
        }
    }

    private readonly EngineRuntime runtime;
    private readonly State state;
    private bool disposed;

    /// <summary>Loads the fonts and makes them the runtime's text measurer. Needs an open window.</summary>
    public UiPainter(EngineRuntime runtime)
    {
        this.runtime = runtime;
        state = new State(runtime);
        // every atlas made now, before the first frame: the first text of a size or style made its atlas in its frame
        state.Fonts.LoadAll();
        runtime.Services.Set<ITextMeasurer>(state.Measurer);
    }

    /// <summary>Draws the UI. Call between BeginDrawing and EndDrawing, after the 3D pass.</summary>
    public void Draw()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        state.Textures.BeginFrame();
        state.Images.BeginFrame();
        state.Height = runtime.Screen.Height;
        state.Scissors.Clear();

        var canvases = UiRegistry.Of(runtime).SortedCanvases();
        if (canvases.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            for (var i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if (!canvas.IsActiveAndEnabled) continue;
                // the frame's layout ran before drawing; a canvas changed since (by the host) is laid out now, so
                // what is drawn is always current
                canvas.LayoutIfDirty();
                DrawNode(state, runtime, canvas.Transform, 1f);
            }
        }
        finally
        {
            if (state.Scissors.Count > 0) RL.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Frees the fonts and textures and gives the runtime back its window-free text measurer. Call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (runtime.Services.Get<ITextMeasurer>() == state.Measurer) runtime.Services.Remove<ITextMeasurer>();
        state.Dispose();
    }

    private static void DrawNode(State s, EngineRuntime runtime, Transform t, float alpha)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var rt = so.GetComponent<RectTransform>();
        if (rt is { Culled: true }) return;
        var group = so.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true }) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.002f) return;

        if (rt != null)
            foreach (var c in so.Components)
            {
                if (c is Engine.UI.Image { IsActiveAndEnabled: true } image) DrawImage(s, image, rt, alpha);
                else if (c is Label { IsActiveAndEnabled: true } label) DrawLabel(s, runtime, label, rt, alpha);
            }

        var masked = rt != null && so.GetComponent<RectMask>() is { IsActiveAndEnabled: true };
        if (masked)
        {
            var r = rt!.ScreenRect;
            if (s.Scissors.Count > 0) r = r.Intersect(s.Scissors[^1]);
            PushScissor(s, r);
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) DrawNode(s, runtime, children[i], alpha);
        if (masked) PopScissor(s);
    }

    private static void PushScissor(State s, Rect r)
    {
        s.Scissors.Add(r);
        ApplyScissor(s, r);
    }

    private static void PopScissor(State s)
    {
        s.Scissors.RemoveAt(s.Scissors.Count - 1);
        if (s.Scissors.Count > 0) ApplyScissor(s, s.Scissors[^1]);
        else RL.EndScissorMode();
    }

    private static void ApplyScissor(State s, Rect r)
    {
        var x = (int)MathF.Floor(r.X);
        var top = (int)MathF.Floor(s.Height - r.YMax);
        var w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(s.Height - r.YMin) - top);
        RL.BeginScissorMode(x, top, w, h);
    }

    private static RColor ToColor(Vector4 c, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
        return new RColor(B(c.X), B(c.Y), B(c.Z), B(c.W * alpha));
    }

    private static void DrawImage(State s, Engine.UI.Image image, RectTransform rt, float alpha)
    {
        var color = image.DrawColor;
        if (color.W * alpha <= 0.002f) return;
        image.BuildGeometry(s.Vertices);
        if (s.Vertices.Count == 0) return;
        var texture = s.Textures.Get(image.Sprite?.Texture ?? s.White);
        DrawTriangles(s, texture, s.Vertices, rt.Transform.LocalToWorld, ToColor(color, alpha));
    }

    /// <summary>
    /// Draws a triangle list. Each triangle goes out as a quad with its last corner doubled: the batcher keeps the
    /// bound texture only while the primitive mode stays the same, and the rest of the 2D drawing uses quads.
    /// </summary>
    private static void DrawTriangles(State s, Texture2D texture, List<UiVertex> vertices, Matrix4x4 toWorld, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(vertices.Count / 3 * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 2 < vertices.Count; i += 3)
        {
            Emit(s, vertices[i], toWorld);
            Emit(s, vertices[i + 1], toWorld);
            Emit(s, vertices[i + 2], toWorld);
            Emit(s, vertices[i + 2], toWorld);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(State s, UiVertex v, Matrix4x4 toWorld)
    {
        var w = Vector2.Transform(v.Position, toWorld);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(w.X, s.Height - w.Y);
    }

    private static void DrawLabel(State s, EngineRuntime runtime, Label label, RectTransform rt, float alpha)
    {
        var baseColor = label.DrawColor;
        if (baseColor.W * alpha <= 0.002f || label.TextChars.IsEmpty) return;
        var m = rt.Transform.LocalToWorld;
        var scale = new Vector2(m.M11, m.M12).Length();
        if (scale <= 0) return;
        var outline = label.OutlineWidth * scale;
        var shadow = label.ShadowOffset * scale;
        var copies = (shadow != Vector2.Zero && label.ShadowColor.W > 0) || (outline > 0 && label.OutlineColor.W > 0);
        if (copies && s.Maker != null && DrawPicture(s, label, m, scale, alpha, outline, shadow))
        {
            DrawLabelSprites(s, runtime, label, m, alpha);
            return;
        }
        DrawLabelLayers(s, label, m, scale, alpha, outline, shadow, runtime);
    }

    /// <summary>
    /// Draws a label's shadow, outline and fill, each over the whole label so neighbours do not overlap each other's
    /// outline; its inline sprites too when <paramref name="runtime"/> is given (in their place among the fills).
    /// </summary>
    private static void DrawLabelLayers(State s, Label label, Matrix4x4 m, float scale, float alpha, float outline, Vector2 shadow, EngineRuntime? runtime)
    {
        var baseColor = label.DrawColor;
        var layout = label.Layout;
        if (shadow != Vector2.Zero && label.ShadowColor.W > 0)
        {
            var sc = label.ShadowColor;
            var sa = sc.W * baseColor.W * alpha;
            foreach (var run in layout.Runs)
            {
                if (run.SpriteName != null) continue;
                var offset = new Vector2(shadow.X, -shadow.Y);
                var color = ToColor(sc with { W = 1 }, sa);
                DrawRunText(s, run, m, scale, offset, color);
                // the outlined silhouette, roughly: four diagonal copies are enough under a soft shadow
                if (outline > 0)
                    for (var i = 0; i < 4; i++)
                        DrawRunText(s, run, m, scale, offset + new Vector2(i < 2 ? -outline : outline, i % 2 == 0 ? -outline : outline) * 0.75f, color);
            }
        }
        if (outline > 0 && label.OutlineColor.W > 0)
        {
            var oc = label.OutlineColor;
            foreach (var run in layout.Runs)
                if (run.SpriteName == null) DrawOutline(s, run, m, scale, outline, Vector2.Zero, ToColor(oc, baseColor.W * alpha));
        }
        var sprites = runtime != null ? SpriteRegistry.Of(runtime) : null;
        foreach (var run in layout.Runs)
        {
            if (run.SpriteName != null)
            {
                if (sprites?.Get(run.SpriteName) is { } sprite) DrawInlineSprite(s, sprite, run, m, ToColor(Vector4.One, baseColor.W * alpha));
                continue;
            }
            var c = run.Color is { } rc ? new Vector4(rc.X, rc.Y, rc.Z, rc.W * baseColor.W) * label.Tint : baseColor;
            DrawRunText(s, run, m, scale, Vector2.Zero, ToColor(c, alpha));
        }
    }

    private static void DrawLabelSprites(State s, EngineRuntime runtime, Label label, Matrix4x4 m, float alpha)
    {
        SpriteRegistry? sprites = null;
        foreach (var run in label.Layout.Runs)
        {
            if (run.SpriteName == null) continue;
            sprites ??= SpriteRegistry.Of(runtime);
            if (sprites.Get(run.SpriteName) is { } sprite) DrawInlineSprite(s, sprite, run, m, ToColor(Vector4.One, label.DrawColor.W * alpha));
        }
    }

    /// <summary>
    /// Draws a label as its picture (drawing the picture first where its look has held since the last frame); false
    /// where the label is to be drawn copy by copy this frame.
    /// </summary>
    private static bool DrawPicture(State s, Label label, Matrix4x4 m, float scale, float alpha, float outline, Vector2 shadow)
    {
        var look = LabelLook.Of(label, m, s.Height, outline, shadow, alpha);
        var e = s.Images.For(label);
        var use = LabelImages.Decide(e, look);
        if (use == LabelImages.Use.Direct) return false;
        if (use == LabelImages.Use.Render && !MakePicture(s, label, m, scale, alpha, outline, shadow, e, look)) return false;
        // the picture moves with its label by whole pixels (its look holds the fraction)
        var moved = LabelLook.Origin(m, s.Height) - e.OriginThen;
        var topLeft = e.TopLeft + new Vector2(MathF.Round(moved.X), MathF.Round(moved.Y));
        s.Maker!.DrawPicture(e.Target, e.Width, e.Height, topLeft);
        return true;
    }

    private static bool MakePicture(State s, Label label, Matrix4x4 m, float scale, float alpha, float outline, Vector2 shadow, LabelImages.Entry e, in LabelLook look)
    {
        // the glyph quads' extent first, then the copies into the picture, shifted to its corner
        s.Measuring = true;
        s.Min = new Vector2(float.MaxValue);
        s.Max = new Vector2(float.MinValue);
        s.Shift = Vector2.Zero;
        DrawLabelLayers(s, label, m, scale, alpha, outline, shadow, null);
        s.Measuring = false;
        if (s.Min.X > s.Max.X || s.Min.Y > s.Max.Y)
        {
            LabelImages.Refuse(e, look);
            return false;
        }
        var topLeft = new Vector2(MathF.Floor(s.Min.X) - 1, MathF.Floor(s.Min.Y) - 1);
        var width = (int)(MathF.Ceiling(s.Max.X) + 1 - topLeft.X);
        var height = (int)(MathF.Ceiling(s.Max.Y) + 1 - topLeft.Y);
        if (width > LabelImages.MaxSide || height > LabelImages.MaxSide)
        {
            LabelImages.Refuse(e, look);
            return false;
        }
        LabelImages.EnsureTarget(e, width, height);
        var maker = s.Maker!;
        maker.BeginCopies(width, height);
        s.Shift = topLeft;
        DrawLabelLayers(s, label, m, scale, alpha, outline, shadow, null);
        s.Shift = Vector2.Zero;
        maker.EndCopies(e.Target, width, height);
        // the screen's clipping, which the picture's drawing left off, is taken up again
        if (s.Scissors.Count > 0) ApplyScissor(s, s.Scissors[^1]);
        e.Width = width;
        e.Height = height;
        e.TopLeft = topLeft;
        e.OriginThen = LabelLook.Origin(m, s.Height);
        s.Images.Pictured(e, look);
        return true;
    }

    private static void DrawOutline(State s, PlacedRun run, Matrix4x4 m, float scale, float width, Vector2 offset, RColor color)
    {
        var steps = width > 3.5f ? 12 : 8;
        for (var i = 0; i < steps; i++)
        {
            var a = i * MathF.Tau / steps;
            DrawRunText(s, run, m, scale, offset + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, color);
        }
    }

    /// <summary>
    /// Draws one run glyph by glyph at the advances layout measured, as one textured quad list. <paramref name="pixelOffset"/>
    /// is in screen pixels, y down. Each quad keeps one texel of the atlas padding around its glyph, which is all
    /// bilinear filtering reaches: the rest of the padding is empty and only cost fill.
    /// </summary>
    private static void DrawRunText(State s, PlacedRun run, Matrix4x4 m, float scale, Vector2 pixelOffset, RColor color)
    {
        var size = run.Size * scale;
        if (size < 1) return;
        var font = s.Fonts.Get(run.Bold, size);
        var origin = Vector2.Transform(run.TopLeft, m);
        var x = origin.X + pixelOffset.X;
        var y = s.Height - origin.Y + pixelOffset.Y;
        var text = run.Chars.Span;
        var k = size / font.BaseSize;
        float tw = font.Texture.Width, th = font.Texture.Height;
        var measuring = s.Measuring;
        if (!measuring)
        {
            Rlgl.CheckRenderBatchLimit(text.Length * 4);
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        }
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\t') cp = ' ';
            if (cp != ' ')
            {
                var g = s.Fonts.Glyph(font, cp);
                var pad = Math.Min(1, font.GlyphPadding);
                float px = MathF.Round(x) - s.Shift.X, py = MathF.Round(y) - s.Shift.Y;
                var x0 = px + (g.OffsetX - pad) * k;
                var y0 = py + (g.OffsetY - pad) * k;
                var x1 = x0 + (g.Rec.Width + 2 * pad) * k;
                var y1 = y0 + (g.Rec.Height + 2 * pad) * k;
                var u0 = (g.Rec.X - pad) / tw;
                var v0 = (g.Rec.Y - pad) / th;
                var u1 = (g.Rec.X + g.Rec.Width + pad) / tw;
                var v1 = (g.Rec.Y + g.Rec.Height + pad) / th;
                if (measuring)
                {
                    s.Min = Vector2.Min(s.Min, new Vector2(x0, y0));
                    s.Max = Vector2.Max(s.Max, new Vector2(x1, y1));
                    x += s.Fonts.Advance(run.Bold, cp) * size;
                    continue;
                }
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
            }
            x += s.Fonts.Advance(run.Bold, cp) * size;
        }
        if (measuring) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawInlineSprite(State s, Sprite sprite, PlacedRun run, Matrix4x4 m, RColor color)
    {
        var v = s.Vertices;
        v.Clear();
        var min = new Vector2(run.TopLeft.X, run.TopLeft.Y - run.Size);
        var max = new Vector2(run.TopLeft.X + run.Width, run.TopLeft.Y);
        var bl = new UiVertex(min, sprite.Uv(0, 0));
        var tl = new UiVertex(new Vector2(min.X, max.Y), sprite.Uv(0, 1));
        var tr = new UiVertex(max, sprite.Uv(1, 1));
        var br = new UiVertex(new Vector2(max.X, min.Y), sprite.Uv(1, 0));
        v.Add(bl); v.Add(tl); v.Add(tr);
        v.Add(bl); v.Add(tr); v.Add(br);
        DrawTriangles(s, s.Textures.Get(sprite.Texture), v, m, color);
    }
}
