using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// Text runs broken into lines and placed inside a rectangle. A label keeps its layouts and builds them again in
/// place (<see cref="Rebuild"/>), so a text change allocates nothing once its lists have grown.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedRun> placedRuns = new(4);

    /// <summary>The placed runs (a <c>foreach</c> over them allocates nothing).</summary>
    public ListView<PlacedRun> Runs => new(placedRuns);

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>All lines together.</summary>
    public float Height { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>True when a word too wide for a line had to be split between characters.</summary>
    public bool BrokeWords { get; private set; }

    /// <summary>The base font size used (smaller than asked when auto-sizing shrank it).</summary>
    public float FontSize { get; private set; }

    /// <summary>Counts the builds of this layout: it changes whenever the layout is laid out again in place.</summary>
    public int Version { get; private set; }

    private enum PieceKind { Word, Space, Break, Sprite }

    private readonly record struct Piece(PieceKind Kind, ReadOnlyMemory<char> Text, float Size, bool Bold, Vector4? Color, float Width, string? Sprite);

    /// <summary>
    /// Lays out runs in a rectangle (local space, y up). With <paramref name="wrap"/> lines break between words
    /// to fit the width (a word wider than the line is broken between characters).
    /// </summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, Rect rect, float fontSize, bool bold, TextAnchor alignment, bool wrap,
        float lineSpacing, ITextMeasurer measurer, Func<string, float>? spriteAspect = null)
    {
        var layout = new TextLayout();
        layout.Rebuild(runs, rect, fontSize, bold, alignment, wrap, lineSpacing, measurer, spriteAspect);
        return layout;
    }

    /// <summary>
    /// Lays the runs out again into this layout, in place (its placed runs refer to the runs' characters, so they
    /// stay valid while those do).
    /// </summary>
    public void Rebuild(IReadOnlyList<TextRun> runs, Rect rect, float fontSize, bool bold, TextAnchor alignment, bool wrap,
        float lineSpacing, ITextMeasurer measurer, Func<string, float>? spriteAspect = null)
    {
        // the working lists are kept between builds (a label is built again whenever its text changes)
        var work = scratch is { InUse: false } kept ? kept : new Scratch();
        scratch ??= work;
        work.InUse = true;
        try
        {
            Fill(work, runs, rect, fontSize, bold, alignment, wrap, lineSpacing, measurer, spriteAspect);
        }
        finally
        {
            work.Release();
        }
    }

    [ThreadStatic] private static Scratch? scratch;

    private sealed class Scratch
    {
        public bool InUse;
        public readonly List<Piece> Pieces = [];
        public readonly List<List<Piece>> Lines = [];
        private readonly Stack<List<Piece>> spare = new();
        public float[] Heights = [], Ascents = [], Widths = [];

        public List<Piece> NewLine()
        {
            var line = spare.Count > 0 ? spare.Pop() : [];
            line.Clear();
            Lines.Add(line);
            return line;
        }

        public void DropLastLine()
        {
            spare.Push(Lines[^1]);
            Lines.RemoveAt(Lines.Count - 1);
        }

        public void Release()
        {
            foreach (var line in Lines) spare.Push(line);
            Lines.Clear();
            Pieces.Clear();
            InUse = false;
        }
    }

    private void Fill(Scratch work, IReadOnlyList<TextRun> runs, Rect rect, float fontSize, bool bold, TextAnchor alignment, bool wrap,
        float lineSpacing, ITextMeasurer measurer, Func<string, float>? spriteAspect)
    {
        var pieces = work.Pieces;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = run.ResolveSize(fontSize);
            var b = bold || run.Bold;
            if (run.IsSprite)
            {
                var aspect = spriteAspect?.Invoke(run.SpriteName!) ?? 1f;
                pieces.Add(new Piece(PieceKind.Sprite, ReadOnlyMemory<char>.Empty, size, b, run.Color, size * aspect, run.SpriteName));
                continue;
            }
            var chars = run.Chars;
            var text = chars.Span;
            var i = 0;
            while (i < text.Length)
            {
                var ch = text[i];
                if (ch == '\r') { i++; continue; }
                if (ch == '\n')
                {
                    pieces.Add(new Piece(PieceKind.Break, ReadOnlyMemory<char>.Empty, size, b, run.Color, 0, null));
                    i++;
                    continue;
                }
                var space = ch == ' ' || ch == '\t';
                var j = i;
                while (j < text.Length && text[j] != '\n' && text[j] != '\r' && (text[j] == ' ' || text[j] == '\t') == space) j++;
                var part = chars[i..j];
                pieces.Add(new Piece(space ? PieceKind.Space : PieceKind.Word, part, size, b, run.Color, measurer.MeasureWidth(part.Span, size, b), null));
                i = j;
            }
        }

        // break into lines
        var lines = work.Lines;
        work.NewLine();
        var x = 0f;
        var maxWidth = rect.Width;
        var k = 0;
        var broke = false;
        while (k < pieces.Count)
        {
            var p = pieces[k];
            var line = lines[^1];
            if (p.Kind == PieceKind.Break)
            {
                if (line.Count == 0) line.Add(p);
                work.NewLine();
                x = 0;
                k++;
                continue;
            }
            if (p.Kind == PieceKind.Space)
            {
                line.Add(p);
                x += p.Width;
                k++;
                continue;
            }
            // a word may span several runs: take the group of pieces up to the next space or break
            var end = k;
            var groupWidth = 0f;
            while (end < pieces.Count && pieces[end].Kind is PieceKind.Word or PieceKind.Sprite)
            {
                groupWidth += pieces[end].Width;
                end++;
            }
            if (wrap && x + groupWidth > maxWidth + 0.01f && HasContent(line))
            {
                TrimTrailingSpaces(line);
                line = work.NewLine();
                x = 0;
            }
            if (wrap && groupWidth > maxWidth + 0.01f && maxWidth > 0)
            {
                // too wide for any line: break it between characters
                broke = true;
                for (var g = k; g < end; g++)
                {
                    var piece = pieces[g];
                    if (piece.Kind == PieceKind.Sprite || piece.Text.Length <= 1)
                    {
                        if (x + piece.Width > maxWidth + 0.01f && HasContent(line)) { line = work.NewLine(); x = 0; }
                        line.Add(piece);
                        x += piece.Width;
                        continue;
                    }
                    var start = 0;
                    while (start < piece.Text.Length)
                    {
                        var n = 1;
                        while (start + n < piece.Text.Length && x + measurer.MeasureWidth(piece.Text.Span.Slice(start, n + 1), piece.Size, piece.Bold) <= maxWidth + 0.01f) n++;
                        var chunk = piece.Text.Slice(start, n);
                        var w = measurer.MeasureWidth(chunk.Span, piece.Size, piece.Bold);
                        if (x + w > maxWidth + 0.01f && HasContent(line)) { line = work.NewLine(); x = 0; continue; }
                        line.Add(piece with { Text = chunk, Width = w });
                        x += w;
                        start += n;
                    }
                }
            }
            else
            {
                for (var g = k; g < end; g++) line.Add(pieces[g]);
                x += groupWidth;
            }
            k = end;
        }
        if (wrap) foreach (var l in lines) TrimTrailingSpaces(l);
        if (lines.Count > 1 && lines[^1].Count == 0) work.DropLastLine();

        // measure lines
        if (work.Heights.Length < lines.Count)
        {
            work.Heights = new float[lines.Count * 2];
            work.Ascents = new float[lines.Count * 2];
            work.Widths = new float[lines.Count * 2];
        }
        var heights = work.Heights;
        var ascents = work.Ascents;
        var widths = work.Widths;
        var total = 0f;
        var widest = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var h = 0f;
            var a = 0f;
            var w = 0f;
            foreach (var p in lines[l])
            {
                h = MathF.Max(h, measurer.LineHeight(p.Size));
                a = MathF.Max(a, measurer.Ascent(p.Size));
                w += p.Width;
            }
            if (lines[l].Count == 0)
            {
                h = measurer.LineHeight(fontSize);
                a = measurer.Ascent(fontSize);
            }
            heights[l] = h * lineSpacing;
            ascents[l] = a;
            widths[l] = w;
            total += heights[l];
            widest = MathF.Max(widest, w);
        }

        var (ax, ay) = Factors(alignment);
        var placed = placedRuns;
        placed.Clear();
        var top = rect.YMax - (rect.Height - total) * ay;
        for (var l = 0; l < lines.Count; l++)
        {
            var left = rect.XMin + (rect.Width - widths[l]) * ax;
            var cx = left;
            foreach (var p in lines[l])
            {
                if (p.Kind == PieceKind.Break) continue;
                var runTop = top - (ascents[l] - measurer.Ascent(p.Size));
                if (placed.Count > 0 && p.Kind != PieceKind.Sprite && placed[^1] is var last && last.SpriteName == null && last.Line == l
                    && last.Size == p.Size && last.Bold == p.Bold && last.Color == p.Color && p.Kind != PieceKind.Break)
                {
                    placed[^1] = last with { Chars = Join(last.Chars, p.Text), Width = last.Width + p.Width };
                }
                else
                {
                    placed.Add(new PlacedRun(p.Text, new Vector2(cx, runTop), p.Size, p.Bold, p.Color, p.Width, p.Sprite, l));
                }
                cx += p.Width;
            }
            top -= heights[l];
        }
        Width = widest;
        Height = total;
        LineCount = lines.Count;
        FontSize = fontSize;
        BrokeWords = broke;
        Version++;

        // pieces side by side in the same characters join into one range; only pieces apart there (a carriage
        // return between them) need a new string
        static ReadOnlyMemory<char> Join(ReadOnlyMemory<char> a, ReadOnlyMemory<char> b)
        {
            if (b.IsEmpty) return a;
            if (a.IsEmpty) return b;
            if (MemoryMarshal.TryGetArray(a, out var sa) && MemoryMarshal.TryGetArray(b, out var sb)
                && sa.Array == sb.Array && sa.Offset + sa.Count == sb.Offset)
                return new ReadOnlyMemory<char>(sa.Array, sa.Offset, sa.Count + sb.Count);
            if (MemoryMarshal.TryGetString(a, out var ta, out var oa, out var la) && MemoryMarshal.TryGetString(b, out var tb, out var ob, out _)
                && ReferenceEquals(ta, tb) && oa + la == ob)
                return ta.AsMemory(oa, la + b.Length);
            return string.Concat(a.Span, b.Span).AsMemory();
        }

        static bool HasContent(List<Piece> line)
        {
            foreach (var p in line)
                if (p.Kind is PieceKind.Word or PieceKind.Sprite) return true;
            return false;
        }

        static void TrimTrailingSpaces(List<Piece> line)
        {
            while (line.Count > 0 && line[^1].Kind == PieceKind.Space) line.RemoveAt(line.Count - 1);
        }
    }

    /// <summary>The horizontal and vertical placement fractions of an alignment (0 left/top, 1 right/bottom).</summary>
    public static (float X, float Y) Factors(TextAnchor a)
    {
        // Relies on the enum counting row by row from the top left, three to a row: 5 gives 5 % 3
        // = 2 and 5 / 3 = 1, hence (1, 0.5), right and middle.
        var i = (int)a;
        return ((i % 3) * 0.5f, (i / 3) * 0.5f);
    }
}
