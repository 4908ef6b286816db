/*
 * Checks how text is broken into lines, aligned and sized, using a measurer with fixed proportions
 * so that expected positions can be worked out by hand. Most of the checks parse rich text into
 * runs and pass them to TextLayout.Build with a rectangle; the last goes through a Label, which
 * finds the measurer in the runtime's services. Vertical positions grow upwards, so a run's top is
 * reckoned down from the top of the rectangle.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LabelLayoutTests
{
    /// <summary>Every character is half the font size wide, so widths are easy to reckon.</summary>
    private sealed class FixedWidth : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * 0.5f;
        public float LineHeight(float fontSize) => fontSize;
        /// <summary>
        /// At size 40 the baseline lies 32 below the top of the line, at size 20 it lies 16 below.
        /// </summary>
        public float Ascent(float fontSize) => fontSize * 0.8f;
    }

    [Fact]
    public void Layouts_built_one_after_another_keep_their_own_lines_and_runs()
    {
        var m = new FixedWidth();
        var rect = new Rect(0, 0, 150, 200);
        var three = TextLayout.Build(RichText.Parse("aaaa bb\ncccccc\n<b>dd</b>"), rect, 40, false, TextAnchor.UpperLeft, true, 1, m);
        var one = TextLayout.Build(RichText.Parse("x"), rect, 40, false, TextAnchor.UpperLeft, true, 1, m);
        // The same text is built again after a shorter one, and the first layout is read after
        // both, so storage shared between layouts would show up as changed lines or runs.
        var again = TextLayout.Build(RichText.Parse("aaaa bb\ncccccc\n<b>dd</b>"), rect, 40, false, TextAnchor.UpperLeft, true, 1, m);

        Assert.Equal(3, three.LineCount);
        Assert.Equal(1, one.LineCount);
        Assert.Equal(["aaaa bb", "cccccc", "dd"], three.Runs.Select(r => r.Text));
        Assert.Equal(three.Runs.Select(r => (r.Text, r.TopLeft, r.Width)), again.Runs.Select(r => (r.Text, r.TopLeft, r.Width)));
        Assert.Equal((three.Width, three.Height), (again.Width, again.Height));
        // text with no tag makes the run the tag walk makes of text whose angle bracket is no tag
        Assert.Equal(RichText.Parse("a <3 b").Single() with { Chars = default }, RichText.Parse("a 3 b").Single() with { Chars = default });
    }

    [Fact]
    public void Text_wraps_between_words_and_aligns_each_line()
    {
        var runs = RichText.Parse("aaaa bb cccccc");
        // 20 units a character at size 40: "aaaa bb" is 140 wide, "cccccc" 120
        var layout = TextLayout.Build(runs, new Rect(0, 0, 150, 200), 40, false, TextAnchor.UpperRight, true, 1, new FixedWidth());

        Assert.Equal(2, layout.LineCount);
        Assert.Equal(80f, layout.Height);
        var first = layout.Runs.Where(r => r.Line == 0).ToList();
        Assert.Equal("aaaa bb", string.Concat(first.Select(r => r.Text)));
        Assert.Equal(10f, first[0].TopLeft.X);  // right-aligned: 150 - 140
        Assert.Equal(200f, first[0].TopLeft.Y); // top of the rectangle
        var second = layout.Runs.Single(r => r.Line == 1);
        // The second line starts at 150 - 120 = 30, and its top is one line height down, at 200 -
        // 40 = 160.
        Assert.Equal(new Vector2(30, 160), second.TopLeft);
    }

    [Fact]
    public void Smaller_runs_share_the_baseline_of_the_line()
    {
        var runs = RichText.Parse("AB<size=20>c</size><sprite name=\"COIN\">");
        var layout = TextLayout.Build(runs, new Rect(0, 0, 500, 100), 40, false, TextAnchor.UpperLeft, false, 1, new FixedWidth());

        Assert.Equal(3, layout.Runs.Count);
        // Both baselines lie at 100 - 32 = 68, so the top of the small run is at 68 + 16 = 84.
        // Aligning the tops instead would put it at 100.
        Assert.Equal(100f - (32 - 16), layout.Runs[1].TopLeft.Y);
        Assert.Equal(40f, layout.Runs[1].TopLeft.X);
        Assert.Equal("COIN", layout.Runs[2].SpriteName);
        Assert.Equal(40f, layout.Runs[2].Width); // square sprite at the label's size
    }

    [Fact]
    public void Auto_size_picks_the_largest_font_that_fits()
    {
        using var ui = new UiHarness();
        // The measurer has to be in place before the label is measured, or the sizes would depend
        // on a real font.
        ui.Runtime.Services.Set<ITextMeasurer>(new FixedWidth());
        var label = UiObjects.Label(ui.Root, "Price", "12345", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        label.Bold = false;
        label.AutoSize = true;
        label.MinFontSize = 10;
        label.MaxFontSize = 80;

        // five characters at half the size each fit 100 units at size 40
        Assert.InRange(label.Layout.FontSize, 39.5f, 40f);
    }
}
