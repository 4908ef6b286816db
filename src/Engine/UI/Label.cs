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
    private PreferredKey widthKey, heightKey;
    private float preferredWidth, preferredHeight;
    private bool widthKnown, heightKnown;
    private Func<string, float>? spriteAspect;
    private float fontSize = 32f;
    private bool bold;
    private TextAnchor alignment = TextAnchor.MiddleCenter;
    private bool wordWrap = true;
    private bool richText = true;
    private bool autoSize;
    private float minFontSize = 10f;
    private float maxFontSize = 72f;
    private float lineSpacing = 1f;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            TextChanged();
        }
    }

    // what the text's size depends on: a change marks the canvas where a group or fitter reads this label's size
    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }
    public bool Bold { get => bold; set => Set(ref bold, value); }
    public TextAnchor Alignment { get => alignment; set => Set(ref alignment, value); }
    public bool WordWrap { get => wordWrap; set => Set(ref wordWrap, value); }

    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            TextChanged();
        }
    }

    public bool AutoSize { get => autoSize; set => Set(ref autoSize, value); }
    public float MinFontSize { get => minFontSize; set => Set(ref minFontSize, value); }
    public float MaxFontSize { get => maxFontSize; set => Set(ref maxFontSize, value); }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, value); }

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

    /// <summary>The width of the text on one line (the longest line where it has breaks); kept until the text or its style changes.</summary>
    public float PreferredWidth
    {
        get
        {
            var measurer = Measurer;
            var key = new PreferredKey(0, fontSize, bold, alignment, wordWrap, lineSpacing, measurer);
            if (widthKnown && key == widthKey) return preferredWidth;
            preferredWidth = TextLayout.Build(Runs, new Rect(0, 0, 0, 0), fontSize, bold, alignment, false, lineSpacing, measurer, SpriteAspectOf).Width;
            widthKey = key;
            widthKnown = true;
            return preferredWidth;
        }
    }

    /// <summary>The height of the text wrapped to the current width; kept until the text, its style or the width changes.</summary>
    public float PreferredHeight
    {
        get
        {
            var width = RectTransform.LocalRect.Width;
            var measurer = Measurer;
            var key = new PreferredKey(width, fontSize, bold, alignment, wordWrap, lineSpacing, measurer);
            if (heightKnown && key == heightKey) return preferredHeight;
            preferredHeight = TextLayout.Build(Runs, new Rect(0, 0, width, 0), fontSize, bold, alignment, wordWrap, lineSpacing, measurer, SpriteAspectOf).Height;
            heightKey = key;
            heightKnown = true;
            return preferredHeight;
        }
    }

    private Func<string, float> SpriteAspectOf => spriteAspect ??= SpriteAspect;

    private ITextMeasurer Measurer => (owner?.Scene != null ? Runtime.Services.Get<ITextMeasurer>() : null) ?? ApproximateTextMeasurer.Instance;

    private float SpriteAspect(string name) =>
        (owner?.Scene != null ? SpriteRegistry.Of(Runtime).Get(name)?.Aspect : null) ?? 1f;

    private TextLayout Build(Rect rect, bool wrap, ITextMeasurer measurer)
    {
        var aspect = SpriteAspectOf;
        if (!AutoSize) return TextLayout.Build(Runs, rect, FontSize, Bold, Alignment, wrap, LineSpacing, measurer, aspect);
        float lo = MathF.Min(MinFontSize, MaxFontSize), hi = MathF.Max(MinFontSize, MaxFontSize);
        var best = TextLayout.Build(Runs, rect, lo, Bold, Alignment, wrap, LineSpacing, measurer, aspect);
        var top = TextLayout.Build(Runs, rect, hi, Bold, Alignment, wrap, LineSpacing, measurer, aspect);
        if (Fits(top)) return top;
        for (var i = 0; i < 10 && hi - lo > 0.25f; i++)
        {
            var mid = (lo + hi) / 2;
            var l = TextLayout.Build(Runs, rect, mid, Bold, Alignment, wrap, LineSpacing, measurer, aspect);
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
        widthKnown = heightKnown = false;
        spriteAspect = null;
    }

    private void TextChanged()
    {
        runs = null;
        cached = null;
        widthKnown = heightKnown = false;
        PreferredSizeChanged();
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        PreferredSizeChanged();
    }

    private readonly record struct PreferredKey(float Width, float Size, bool Bold, TextAnchor Alignment, bool Wrap, float Spacing, ITextMeasurer Measurer);

    private readonly record struct LayoutKey(Rect Rect, float Size, bool Bold, TextAnchor Alignment, bool Wrap, bool Rich, bool Auto, float Min, float Max, float Spacing, ITextMeasurer? Measurer);
}
