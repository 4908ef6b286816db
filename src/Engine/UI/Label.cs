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
    // the text is either the string (fromChars false) or the first charCount of chars, set from a span or a
    // number; the string of those is made only when read. The buffer has room for a short text from the start, so
    // that the first number a label shows (a counter shown in play for the first time) allocates nothing
    private string? text = "";
    private char[] chars = new char[16];
    private int charCount;
    private bool fromChars;
    // the runs, the layouts and room for the text without its tags are made with the label, so that its first
    // layout (a pooled label shown for the first time, say) allocates nothing while its text is short
    private List<TextRun> runs = new(8);
    private bool runsKnown;
    private char[]? plain = new char[64];
    private TextLayout? cached = new(), spare, measuring = new();
    private bool layoutKnown;
    private LayoutKey cachedKey;
    private PreferredKey widthKey, heightKey;
    private float preferredWidth, preferredHeight;
    private bool widthKnown, heightKnown;
    private Func<string, float> spriteAspect;
    private float fontSize = 32f;
    private bool bold;
    private TextAnchor alignment = TextAnchor.MiddleCenter;
    private bool wordWrap = true;
    private bool richText = true;
    private bool autoSize;
    private float minFontSize = 10f;
    private float maxFontSize = 72f;
    private float lineSpacing = 1f;

    public Label() => spriteAspect = SpriteAspect;

    /// <summary>The text (made into a string on first read after <see cref="SetText"/> or <see cref="SetNumber(int)"/>).</summary>
    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (value.AsSpan().SequenceEqual(TextChars)) return;
            text = value;
            fromChars = false;
            TextChanged();
        }
    }

    /// <summary>The characters of the text, read without making a string.</summary>
    public ReadOnlySpan<char> TextChars => Source.Span;

    private ReadOnlyMemory<char> Source => fromChars ? new ReadOnlyMemory<char>(chars, 0, charCount) : text.AsMemory();

    /// <summary>
    /// Sets the text from characters copied into the label's own buffer: once the buffer is big enough, a change
    /// allocates nothing (the string <see cref="Text"/> returns is made only if someone reads it).
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextChars)) return;
        if (chars.Length < value.Length)
        {
            var grown = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
            value.CopyTo(grown);
            chars = grown;
        }
        else
        {
            value.CopyTo(chars);
        }
        charCount = value.Length;
        fromChars = true;
        text = null;
        TextChanged();
    }

    /// <summary>Shows a whole number (invariant culture, as <c>value.ToString(CultureInfo.InvariantCulture)</c>) without a new string.</summary>
    public void SetNumber(long value) => SetNumber([], value, []);

    /// <summary>Shows a whole number between a prefix and a suffix (such as "x" and "" for "x3", or "" and " s" for "12 s") without a new string.</summary>
    public void SetNumber(ReadOnlySpan<char> prefix, long value, ReadOnlySpan<char> suffix)
    {
        const int digits = 20;
        var length = prefix.Length + digits + suffix.Length;
        Span<char> buffer = length <= 256 ? stackalloc char[256] : new char[length];
        prefix.CopyTo(buffer);
        value.TryFormat(buffer[prefix.Length..], out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        var end = prefix.Length + written;
        suffix.CopyTo(buffer[end..]);
        SetText(buffer[..(end + suffix.Length)]);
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

    public bool AutoSize
    {
        get => autoSize;
        set
        {
            // the sizes tried are laid out into a second layout
            if (value) spare ??= new TextLayout();
            Set(ref autoSize, value);
        }
    }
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

    /// <summary>The parsed runs of the text (the same list, refilled when the text changes).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runsKnown) return runs;
            UI.RichText.Parse(Source, richText, runs, ref plain);
            runsKnown = true;
            return runs;
        }
    }

    /// <summary>The text placed in the rectangle as it will be drawn (a kept layout, built again in place when the text, style or rectangle changes).</summary>
    public TextLayout Layout
    {
        get
        {
            var rt = RectTransform;
            var rect = rt.LocalRect;
            var measurer = Measurer;
            var key = new LayoutKey(rect, FontSize, Bold, Alignment, WordWrap, RichText, AutoSize, MinFontSize, MaxFontSize, LineSpacing, measurer);
            if (layoutKnown && key == cachedKey) return cached!;
            cachedKey = key;
            var built = Build(rect, WordWrap, measurer);
            layoutKnown = true;
            return built;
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
            measuring ??= new TextLayout();
            measuring.Rebuild(Runs, new Rect(0, 0, 0, 0), fontSize, bold, alignment, false, lineSpacing, measurer, SpriteAspectOf);
            preferredWidth = measuring.Width;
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
            measuring ??= new TextLayout();
            measuring.Rebuild(Runs, new Rect(0, 0, width, 0), fontSize, bold, alignment, wordWrap, lineSpacing, measurer, SpriteAspectOf);
            preferredHeight = measuring.Height;
            heightKey = key;
            heightKnown = true;
            return preferredHeight;
        }
    }

    private Func<string, float> SpriteAspectOf => spriteAspect;

    private ITextMeasurer Measurer => (owner?.Scene != null ? Runtime.Services.Get<ITextMeasurer>() : null) ?? ApproximateTextMeasurer.Instance;

    private float SpriteAspect(string name) =>
        (owner?.Scene != null ? SpriteRegistry.Of(Runtime).Get(name)?.Aspect : null) ?? 1f;

    /// <summary>Lays the text out into the kept layouts (two when auto-sizing tries sizes) and keeps the chosen one as <see cref="cached"/>.</summary>
    private TextLayout Build(Rect rect, bool wrap, ITextMeasurer measurer)
    {
        var aspect = SpriteAspectOf;
        var parsed = Runs;
        var best = cached ??= new TextLayout();
        if (!AutoSize)
        {
            best.Rebuild(parsed, rect, FontSize, Bold, Alignment, wrap, LineSpacing, measurer, aspect);
            return best;
        }
        var trial = spare ??= new TextLayout();
        float lo = MathF.Min(MinFontSize, MaxFontSize), hi = MathF.Max(MinFontSize, MaxFontSize);
        best.Rebuild(parsed, rect, lo, Bold, Alignment, wrap, LineSpacing, measurer, aspect);
        trial.Rebuild(parsed, rect, hi, Bold, Alignment, wrap, LineSpacing, measurer, aspect);
        if (Fits(trial)) (best, trial) = (trial, best);
        else
        {
            for (var i = 0; i < 10 && hi - lo > 0.25f; i++)
            {
                var mid = (lo + hi) / 2;
                trial.Rebuild(parsed, rect, mid, Bold, Alignment, wrap, LineSpacing, measurer, aspect);
                if (Fits(trial)) { (best, trial) = (trial, best); lo = mid; }
                else hi = mid;
            }
        }
        cached = best;
        spare = trial;
        return best;

        bool Fits(TextLayout l) => !l.BrokeWords && l.Width <= rect.Width + 0.01f && l.Height <= rect.Height + 0.01f;
    }

    void ICopyAware.OnCopied()
    {
        // the copy gets storage of its own: the original refills its buffers and lists in place
        chars = chars.AsSpan(0, charCount).ToArray();
        runs = new(8);
        plain = new char[64];
        cached = new TextLayout();
        measuring = new TextLayout();
        spare = autoSize ? new TextLayout() : null;
        runsKnown = layoutKnown = widthKnown = heightKnown = false;
        spriteAspect = SpriteAspect;
    }

    private void TextChanged()
    {
        runsKnown = false;
        layoutKnown = false;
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
