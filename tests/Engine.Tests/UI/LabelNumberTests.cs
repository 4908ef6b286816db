/*
 * Compares labels set from a number or characters with labels set from the equal string, in drawn
 * runs, measured sizes, text read back and effect on a layout group. Other tests switch one label
 * between both sources, copy a label, and count the bytes allocated while labels are laid out.
 * Reading Layout or a preferred size is what makes the tests exercise the layout work, so the
 * reads whose result is discarded are needed. The allocation tests run the same code beforehand,
 * so that one-time costs are not counted.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A label set from characters or a number (its own buffer, no string made) lays out and reads back exactly as one
/// set with the same string, and a warm label's change allocates nothing.
/// </summary>
public class LabelNumberTests
{
    public static TheoryData<string, string, int, string, bool> Cases => new()
    {
        // name, prefix, number, suffix, wrap
        { "plain", "", 1234, "", false },
        { "prefix and suffix", "x", 3, " s", false },
        { "negative", "", -42, "", false },
        { "rich text tags", "<b>Coins</b> <color=#FFCC00>", 99, "</color><sprite name=\"COIN\">", false },
        { "sprite first", "<sprite=\"COIN\"> +", 12, "", false },
        { "wrapped", "many words that wrap around ", 777777, " more words", true },
        { "carriage return and tab", "a\r\nb\tc ", 5, "", true },
        { "empty", "", 0, "", false },
    };

    /// <summary>
    /// Labels made here share anchor, position, size and font size, so two of them with equal text
    /// must give identical run positions and can be compared directly.
    /// </summary>
    private static Label MakeLabel(UiHarness ui, string name, bool wrap)
    {
        var label = UiObjects.Label(ui.Root, name, "", new Vector2(0.5f), Vector2.Zero, new Vector2(220, 200), 30);
        label.WordWrap = wrap;
        label.Alignment = TextAnchor.UpperLeft;
        return label;
    }

    /// <summary>
    /// Copies the runs into a list of value tuples, so two labels compare by content, run by run
    /// and in order, and a later refill of the label's lists does not change what was taken.
    /// </summary>
    private static List<(string, Vector2, float, bool, Vector4?, float, string?, int)> Drawn(Label label) =>
        [.. label.Layout.Runs.Select(r => (r.Text, r.TopLeft, r.Size, r.Bold, r.Color, r.Width, r.SpriteName, r.Line))];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_label_set_from_a_number_draws_and_reads_as_one_set_with_the_string(string name, string prefix, int number, string suffix, bool wrap)
    {
        using var ui = new UiHarness();
        // The name picks out the empty case, because its number 0 would otherwise be written as
        // "0". The invariant culture keeps the expected minus sign the same on every machine.
        var expected = name == "empty" ? "" : prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        var byString = MakeLabel(ui, "String", wrap);
        byString.Text = expected;
        var byNumber = MakeLabel(ui, "Number", wrap);
        // an earlier, longer text first: the buffer and lists are refilled, not new
        byNumber.SetText("something longer than any case here, <b>bold</b> <sprite=\"COIN\"> and more besides");
        _ = byNumber.Layout;
        if (name == "empty") byNumber.SetText([]);
        else byNumber.SetNumber(prefix, number, suffix);
        ui.Step();

        Assert.Equal(Drawn(byString), Drawn(byNumber));
        Assert.Equal((byString.Layout.Width, byString.Layout.Height, byString.Layout.LineCount), (byNumber.Layout.Width, byNumber.Layout.Height, byNumber.Layout.LineCount));
        Assert.Equal(byString.PreferredWidth, byNumber.PreferredWidth);
        Assert.Equal(byString.PreferredHeight, byNumber.PreferredHeight);
        Assert.Equal(expected, byNumber.Text);
        // The characters are compared as well as Text, so that both ways of reading the label are
        // covered.
        Assert.True(byNumber.TextChars.SequenceEqual(expected));
    }

    [Fact]
    public void Setting_the_string_after_the_number_and_the_number_after_the_string_shows_the_last_one()
    {
        using var ui = new UiHarness();
        var label = MakeLabel(ui, "Label", false);
        label.SetNumber(5);
        var read = label.Text;
        label.SetNumber(5);
        Assert.Same(read, label.Text); // no change: the string made on reading is kept
        label.Text = "7";
        // Drawn is checked after each switch, since a stale buffer or a stale string could still
        // be drawn although the other had been set.
        Assert.Equal("7", Drawn(label).Single().Item1);
        label.SetNumber(8);
        Assert.Equal("8", Drawn(label).Single().Item1);
        Assert.Equal("8", label.Text);
        // The smallest long has no positive counterpart, so formatting it by negating first would
        // overflow; with its sign it takes 20 characters.
        label.SetNumber(long.MinValue);
        Assert.Equal(long.MinValue.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void A_copied_label_keeps_its_number_when_the_original_changes()
    {
        using var ui = new UiHarness();
        var label = MakeLabel(ui, "Label", false);
        label.SetNumber(123);
        // The original is laid out before copying, so its buffer and runs are filled. A copy that
        // shared them would change to 456 along with the original.
        _ = label.Layout;
        var copy = Templates.Instantiate(label, ui.Runtime.Scenes.Active, ui.Root);
        label.SetNumber(456);

        Assert.Equal("123", copy.Text);
        Assert.Equal("123", Drawn(copy).Single().Item1);
        Assert.Equal("456", Drawn(label).Single().Item1);
    }

    [Fact]
    public void A_number_that_changes_the_width_marks_the_layout_and_the_row_is_laid_out_as_for_the_string()
    {
        using var ui = new UiHarness();
        // Two rows of the same build, one fed numbers and the other strings, so the string row
        // supplies the expected positions.
        var (byNumber, afterNumber) = Row(ui, "Numbers", 100);
        var (byString, afterString) = Row(ui, "Strings", -100);
        byNumber.SetNumber(5);
        byString.Text = "5";
        ui.Step(2);
        Assert.False(ui.Canvas.IsLayoutDirty);

        // Setting the number already shown must leave the layout clean; otherwise a counter
        // refreshed each frame would lay out the canvas each time.
        byNumber.SetNumber(5);
        Assert.False(ui.Canvas.IsLayoutDirty);
        byNumber.SetNumber(123456);
        // Checked before the string label is touched and before a step, so the mark can have come
        // from the number alone.
        Assert.True(ui.Canvas.IsLayoutDirty);
        byString.Text = "123456";
        ui.Step();

        Assert.False(ui.Canvas.IsLayoutDirty);
        // Shows that the following element was really pushed along; without it, two rows that both
        // failed to move would still compare equal.
        Assert.True(afterNumber.AnchoredPosition.X > 60);
        Assert.Equal(afterString.AnchoredPosition.X, afterNumber.AnchoredPosition.X, 3);
        Assert.Equal(byString.RectTransform.LocalRect.Width, byNumber.RectTransform.LocalRect.Width, 3);

        static (Label, RectTransform) Row(UiHarness ui, string name, float y)
        {
            var row = UiObjects.Element(ui.Root, name, new Vector2(0, 0.5f), new Vector2(10, y), new Vector2(700, 80));
            row.Pivot = new Vector2(0, 0.5f);
            var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            // The group sets the label's width from its text, so a longer number moves the element
            // after it. That makes the element's position a measure of the label's width.
            group.ControlChildWidth = true;
            var label = UiObjects.Label(row.Transform, "Amount", "", Vector2.Zero, Vector2.Zero, new Vector2(10, 40), 30);
            var after = UiObjects.Element(row.Transform, "After", Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
            return (label, after);
        }
    }

    [Fact]
    public void A_warm_label_changing_its_number_allocates_nothing()
    {
        using var ui = new UiHarness();
        var plain = MakeLabel(ui, "Plain", false);
        var rich = MakeLabel(ui, "Rich", true);
        rich.AutoSize = true;
        // The warm-up runs through 0 to 49, which includes the measured values 0 to 39, so buffers
        // have already grown to the longest text needed.
        for (var i = 0; i < 50; i++) Change(i);
        // the best of three rounds: the runtime itself (tiering up the code) may allocate on this thread in one
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            // The counter covers the current thread, so work on other threads does not disturb the
            // result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++) Change(i % 40);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);

        void Change(int value)
        {
            plain.SetNumber(value * 997);
            rich.SetNumber("<sprite=\"COIN\"> <b>+", value, "</b> coins\tin all");
            // Layout and preferred sizes are read after each change so that the measured span
            // includes rebuilding them and not just storing the new characters.
            _ = plain.Layout;
            _ = plain.PreferredWidth;
            _ = rich.Layout;
            _ = rich.PreferredHeight;
        }
    }

    [Theory]
    [InlineData("plain", "1234 coins")]
    [InlineData("rich text", "<sprite=\"COIN\"> <b>+12</b> <color=#FFCC00>gold</color>")]
    [InlineData("auto-sized", "fits the box")]
    public void A_label_laid_out_for_the_first_time_allocates_nothing(string kind, string text)
    {
        using var ui = new UiHarness();
        // one label laid out first, so that what is measured is the label's own first layout, not the code's first run
        var warm = MakeLabel(ui, "Warm", kind != "plain");
        warm.AutoSize = kind == "auto-sized";
        warm.Text = text;
        _ = warm.Layout;
        _ = warm.PreferredWidth;
        // the best of three fresh labels: the runtime itself (tiering up the code) may allocate on this thread in one
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            // Each round needs a new label, as a label has one first layout. It is created and
            // given its text before the counter is read, which keeps the cost of building it out
            // of the result.
            var label = MakeLabel(ui, "Fresh " + round, kind != "plain");
            label.AutoSize = kind == "auto-sized";
            label.Text = text;
            var before = GC.GetAllocatedBytesForCurrentThread();
            _ = label.Layout;
            _ = label.PreferredWidth;
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
