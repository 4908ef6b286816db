/*
 * Pins the text that numbers and strings turn into: shortened giant numbers, character checks and
 * labels that count from one value to another. The string tests are plain calls. The counting
 * tests start AnimateValueChange as a routine on a behaviour, step a Harness and compare what was
 * shown; where a frame length is given, the expected texts follow from it.
 */
using System.Globalization;
using Corvane.ZuntUtils;
using Engine;
using Engine.UI;

namespace Game.Tests.Utils;

public class FormattingTests
{
    /// <summary>
    /// Digits are cut, not rounded: 1999999 is 1.999999 million and reads 1.9M. From 1e18 a letter
    /// suffix comes in: 5e21 / 1e18 = 5000, which reads 5.0K with the a placed before the K.
    /// Negative numbers stay unshortened.
    /// </summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(999d, "999")]
    [InlineData(12.5d, "12.5")]
    [InlineData(1000d, "1.0K")]
    [InlineData(1234d, "1.2K")]
    [InlineData(1999999d, "1.9M")]
    [InlineData(2.5e9d, "2.5B")]
    [InlineData(7.09e12d, "7.0T")]
    [InlineData(1e15d, "1.0Q")]
    [InlineData(1e18d, "1a")]
    [InlineData(5e21d, "5.0aK")]
    [InlineData(-5000d, "-5000")]
    public void Giant_numbers_shorten_to_one_truncated_decimal_and_a_letter(double number, string expected) =>
        Assert.Equal(expected, GiantNumber.Convert(number));

    [Theory]
    [InlineData(1, "a")]
    [InlineData(26, "z")]
    [InlineData(27, "a")]
    [InlineData(28, "aa")]
    public void The_iteration_suffix_stands_between_the_digits_and_the_letter(int iteration, string suffix) =>
        Assert.Equal("1.2" + suffix + "K", GiantNumber.Convert(1234, iteration));

    [Fact]
    public void Giant_numbers_read_the_same_in_every_locale_and_infinity_does_not_recurse()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes 12,5, so formatting by the current culture would fail here. The
            // finally block restores the culture even when the assert throws, which keeps later
            // tests on this thread unaffected.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("12.5", GiantNumber.Convert(12.5));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        // Dividing infinity leaves infinity, so shrinking the number step by step would not bring
        // it under a limit.
        Assert.Equal("Infinity", GiantNumber.Convert(double.PositiveInfinity));
    }

    /// <summary>
    /// Characters are looked up without being counted, so the single a in abc satisfies aaa. An
    /// empty second string asks for nothing and gives true.
    /// </summary>
    [Theory]
    [InlineData("abc", "cab", true)]
    [InlineData("abc", "abd", false)]
    [InlineData("abc", "aaa", true)]
    [InlineData("abc", "", true)]
    [InlineData("", "a", false)]
    public void ContainsExt_asks_for_every_character_in_any_order(string a, string b, bool expected) =>
        Assert.Equal(expected, a.ContainsExt(b));

    /// <summary>
    /// The space is the blank meant here; a tab counts as a character. Null gives false instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("\t", true)]
    [InlineData("  x ", true)]
    public void HasCharacter_ignores_only_blanks(string? text, bool expected) =>
        Assert.Equal(expected, text.HasCharacter());

    public sealed class Host : Behaviour { }

    [Fact]
    public void A_counting_label_shows_rounded_steps_and_ends_on_the_new_value()
    {
        using var h = new Harness(frameLength: 0.1f);
        var host = h.Add<Host>();
        var shown = new List<string>();
        // The first text appears inside StartRoutine, before a step is taken. Frames 1 to 4 then
        // reach 2.5, 5, 7.5 and 10, frame 5 shows the closing 10, and the sixth step adds nothing.
        host.StartRoutine(TextLabelExtensions.AnimateValueChange(shown.Add, h.Time, 0, 10, 0.4f));
        h.Step(6);
        // 2.5 and 7.5 go to the even neighbour; the frame at exactly the duration still counts, the next one ends
        Assert.Equal(["0", "2", "5", "8", "10", "10"], shown);
    }

    [Theory]
    [InlineData(0, 5, "1")] // 1.25 rounds down
    [InlineData(0, 10, "2")] // 2.5 goes to the even neighbour
    [InlineData(0, 14, "4")] // 3.5 goes to the even neighbour
    [InlineData(10, -10, "5")] // counting down
    public void A_quarter_of_the_way_the_count_rounds_halves_to_even(int from, int to, string expected)
    {
        using var h = new Harness(frameLength: 0.25f);
        var host = h.Add<Host>();
        var shown = new List<string>();
        host.StartRoutine(TextLabelExtensions.AnimateValueChange(shown.Add, h.Time, from, to, 1f));
        h.Step();
        // Entry 0 is the starting value; entry 1 comes from the first frame, at 0.25 of the 1 s
        // duration. Counting down gives 10 - 20 * 0.25 = 5.
        Assert.Equal(expected, shown[1]);
    }

    [Fact]
    public void A_label_counting_with_no_duration_shows_the_old_value_for_one_frame()
    {
        using var h = new Harness();
        var label = h.Add<Label>();
        label.StartRoutine(label.AnimateValueChange(3, 9, 0f));
        // The label hosts its own routine, which has already written the old value when
        // StartRoutine returns.
        Assert.Equal("3", label.Text);
        h.Step();
        Assert.Equal("9", label.Text);
    }
}
