/*
 * Checks how a formatter built from ascending thresholds turns a number into a bucket label and
 * decides whether a milestone is reached, with most cases sharing the thresholds 0, 1, 5 and 10.
 */
using Corvane.KPI;

namespace Game.Tests.Kpi;

public class MilestoneFormatterTests
{
    [Theory]
    [InlineData(3f, "1.000to5.000")]
    [InlineData(0.5f, "0.000to1.000")]
    [InlineData(10f, "10.000more")]
    [InlineData(250f, "10.000more")]
    [InlineData(-1f, "NoFormatedString")]
    public void Values_fall_into_their_bucket(float value, string expected) =>
        Assert.Equal(expected, KpiFixture.Formatter("F", 0, 1, 5, 10).Format(value));

    [Fact]
    public void Prefix_suffix_and_an_empty_separator_shape_the_label()
    {
        var f = KpiFixture.Formatter("F", 0, 1, 5, 10);
        f.Prefix = "<";
        f.Suffix = ">";
        Assert.Equal("<1.000to5.000>", f.Format(3));
        // 11 is past the last threshold, so the label has no upper number and no prefix, and the
        // suffix lands before "more".
        Assert.Equal("10.000>more", f.Format(11));
        f.Separator = "";
        Assert.Equal("<1.000>", f.Format(3));
    }

    /// <summary>
    /// Reaching 0 isn't enough: 0.5 is still false, while exactly 1 already counts.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    [InlineData(100f, true)]
    [InlineData(-3f, false)]
    public void A_milestone_is_reached_from_the_second_threshold(float value, bool reached) =>
        Assert.Equal(reached, KpiFixture.Formatter("F", 0, 1, 5, 10).HasReachedMilestone(value));

    [Fact]
    public void No_thresholds_give_no_label_and_no_milestone()
    {
        var f = KpiFixture.Formatter("F");
        Assert.Equal("NoFormatedString", f.Format(5));
        Assert.False(f.HasReachedMilestone(5));
    }
}
