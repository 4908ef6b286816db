using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A line or block of text in the element's rectangle. With <see cref="RichText"/> on, the text may carry
/// &lt;b&gt;, &lt;color=#RRGGBB&gt;, &lt;size=N&gt; and &lt;sprite name="X"&gt; tags (see <see cref="UI.RichText"/>).
/// <see cref="AutoSize"/> shrinks or grows the font between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/>
/// to fit. An outline and a drop shadow keep text readable over the 3D view.
/// </summary>
public sealed class Label : Graphic, ILayoutElement, ICopyAware
{
    private string text = "";
    private List<TextRun>? runs;
    private TextLayout? cached;
    private LayoutKey cachedKey;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            runs = null;
            cached = null;
        }
    }

    public float FontSize { get; set; } = 32f;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 10f;
    public float MaxFontSize { get; set; } = 72f;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>An outline around every glyph, in canvas units (0: none).</summary>
    public float OutlineWidth { get; set; }
    public Vector4 OutlineColor { get; set; } = new(0, 0, 0, 0.85f);

    /// <summary>A drop shadow offset in canvas units (zero: none).</summary>
    public Vector2 ShadowOffset { get; set; }
    public Vector4 ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>The parsed runs of the text.</summary>
    public IReadOnlyList<TextRun> Runs => runs ??= UI.RichText.Parse(text, RichText);

    /// <summary>The text placed in the rectangle as it will be drawn.</summary>
    public TextLayout Layout
    {
        get
        {
            var rt = RectTransform;
            var rect = rt.LocalRect;
            var measurer = Measurer;
            var key = new LayoutKey(rect, FontSize, Bold, Alignment, WordWrap, RichText, AutoSize, MinFontSize, MaxFontSize, LineSpacing, measurer);
            if (cached != null && key == cachedKey) return cached;
            cachedKey = key;
            cached = Build(rect, WordWrap, measurer);
            return cached;
        }
    }

    /// <summary>The width of the text on one line (the longest line where it has breaks).</summary>
    public float PreferredWidth => TextLayout.Build(Runs, new Rect(0, 0, 0, 0), FontSize, Bold, Alignment, false, LineSpacing, Measurer, SpriteAspect).Width;

    /// <summary>The height of the text wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var r = RectTransform.LocalRect;
            return TextLayout.Build(Runs, new Rect(0, 0, r.Width, 0), FontSize, Bold, Alignment, WordWrap, LineSpacing, Measurer, SpriteAspect).Height;
        }
    }

    private ITextMeasurer Measurer => (owner?.Scene != null ? Runtime.Services.Get<ITextMeasurer>() : null) ?? ApproximateTextMeasurer.Instance;

    private float SpriteAspect(string name) =>
        (owner?.Scene != null ? SpriteRegistry.Of(Runtime).Get(name)?.Aspect : null) ?? 1f;

    private TextLayout Build(Rect rect, bool wrap, ITextMeasurer measurer)
    {
        if (!AutoSize) return TextLayout.Build(Runs, rect, FontSize, Bold, Alignment, wrap, LineSpacing, measurer, SpriteAspect);
        float lo = MathF.Min(MinFontSize, MaxFontSize), hi = MathF.Max(MinFontSize, MaxFontSize);
        var best = TextLayout.Build(Runs, rect, lo, Bold, Alignment, wrap, LineSpacing, measurer, SpriteAspect);
        var top = TextLayout.Build(Runs, rect, hi, Bold, Alignment, wrap, LineSpacing, measurer, SpriteAspect);
        if (Fits(top)) return top;
        for (var i = 0; i < 10 && hi - lo > 0.25f; i++)
        {
            var mid = (lo + hi) / 2;
            var l = TextLayout.Build(Runs, rect, mid, Bold, Alignment, wrap, LineSpacing, measurer, SpriteAspect);
            if (Fits(l)) { best = l; lo = mid; }
            else hi = mid;
        }
        return best;

        bool Fits(TextLayout l) => !l.BrokeWords && l.Width <= rect.Width + 0.01f && l.Height <= rect.Height + 0.01f;
    }

    void ICopyAware.OnCopied()
    {
        runs = null;
        cached = null;
    }

    private readonly record struct LayoutKey(Rect Rect, float Size, bool Bold, TextAnchor Alignment, bool Wrap, bool Rich, bool Auto, float Min, float Max, float Spacing, ITextMeasurer? Measurer);
}
