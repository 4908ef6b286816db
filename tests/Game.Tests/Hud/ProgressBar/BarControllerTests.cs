/*
 * Tests the chapter progress bar: a row of level icons with a fill behind it. Bar() builds one
 * without level events, so it changes only when a test calls Setup, which draws a state at once,
 * or AnimateNextLevel, which plays a win over several frames. Setup takes the number of slots, the
 * current slot and the global level, all counted from zero; the win call takes the level first and
 * the slot second. The results are read from icon statuses, labels, the fill and the finish
 * events.
 */
using Delvrun.ProgressBar;
using Engine;
using Engine.UI;

namespace Game.Tests.Hud.ProgressBar;

public class BarControllerTests
{
    private static BarController Bar(Harness h)
    {
        var canvas = UiObjects.Canvas(h.Scene);
        var bar = ProgressBarBuilder.Build(canvas.Transform, withLevelEvents: false);
        h.Step();
        return bar;
    }

    /// <summary>
    /// Takes only the slots in use, because the bar keeps spare icons in its list after a shorter
    /// Setup.
    /// </summary>
    private static IconStatus[] Statuses(BarController bar) =>
        bar.progressionIcons.Take(bar.levelsAmount).Select(i => i.Status).ToArray();

    private static string[] Labels(BarController bar) =>
        bar.progressionIcons.Take(bar.levelsAmount).Select(i => i.labels[0].Text).ToArray();

    private static readonly IconStatus N = IconStatus.Normal, C = IconStatus.Current, D = IconStatus.Completed;

    [Fact]
    public void Five_slots_at_global_level_7_slot_2()
    {
        using var h = new Harness();
        var bar = Bar(h);
        // The current slot sets the fill: 2 of the 4 gaps between five icons gives 0.5. Labels
        // count from one, so slot 0 reads 7 - 2 + 1 = 6.
        bar.Setup(5, 2, 7);
        Assert.Equal([D, D, C, N, N], Statuses(bar));
        Assert.Equal(0.5f, bar.fill!.FillAmount, 5);
        Assert.Equal(["6", "7", "8", "9", "10"], Labels(bar));
        Assert.Equal(5, bar.progressionIcons.Count);
        // icon centres fall at equal steps across the fill: spacing = (440 - 4 * 100) / 4
        Assert.Equal(10f, bar.horizontalLayout!.Spacing, 4);
        Assert.True(bar.progressionIcons[2].currentIcon!.ActiveSelf);
        Assert.False(bar.progressionIcons[2].normalIcon!.ActiveSelf);
    }

    [Fact]
    public void A_win_on_slot_2_of_5_completes_it_fills_on_and_makes_slot_3_current()
    {
        using var h = new Harness(frameLength: 0.05f);
        var bar = Bar(h);
        bar.animationDuration = 1f;
        bar.Setup(5, 2, 7);
        var finished = 0;
        bar.OnFinishBarAnimation += () => finished++;
        bar.AnimateNextLevel(7, 2);
        // Time since the win runs 0.2, 0.3, 0.8, 1.35 and 1.65 s at the five checks. Slot 2
        // completes first, then the fill moves from 2/4 to 3/4, and only after that does slot 3
        // become current and the finish event fire.
        h.StepSeconds(0.2f);
        Assert.Equal(C, bar.progressionIcons[2].Status);
        h.StepSeconds(0.1f);
        Assert.Equal(D, bar.progressionIcons[2].Status);
        h.StepSeconds(0.5f);
        Assert.InRange(bar.fill!.FillAmount, 0.55f, 0.7f);
        h.StepSeconds(0.55f);
        Assert.Equal(0.75f, bar.fill.FillAmount, 5);
        Assert.Equal(N, bar.progressionIcons[3].Status);
        Assert.Equal(0, finished);
        h.StepSeconds(0.3f);
        Assert.Equal([D, D, D, C, N], Statuses(bar));
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_win_on_the_last_slot_completes_the_chapter_on_its_own_row()
    {
        // the win card of a chapter's last level shows that chapter finished, not the next chapter's row
        using var h = new Harness(frameLength: 0.05f);
        var bar = Bar(h);
        bar.Setup(5, 4, 9);
        var raised = new List<string>();
        bar.OnBarCompleted += () => raised.Add("completed");
        bar.OnFinishBarAnimation += () => raised.Add("finished");
        bar.AnimateNextLevel(9, 4);
        Assert.Equal([D, D, D, D, C], Statuses(bar));
        // The fill already stands at 4/4 on the last slot, so 0.4 s is enough here, and the
        // completed event must come before the finished one.
        h.StepSeconds(0.4f);
        Assert.Equal(["completed", "finished"], raised);
        Assert.Equal([D, D, D, D, D], Statuses(bar));
        Assert.Equal(1f, bar.fill!.FillAmount);
        Assert.Equal(["6", "7", "8", "9", "10"], Labels(bar));
    }

    [Fact]
    public void Setup_hides_spare_icons_makes_missing_ones_and_treats_a_negative_level_as_zero()
    {
        using var h = new Harness();
        var bar = Bar(h);
        bar.Setup(5);
        // Shrinking from five to three slots hides two icons but keeps them in the list, and level
        // -4 counts as 0, so the labels start at 1. The later Setup with seven shows those two
        // again and adds two more.
        bar.Setup(3, 0, -4);
        Assert.Equal(5, bar.progressionIcons.Count);
        Assert.Equal([true, true, true, false, false], bar.progressionIcons.Select(i => i.SceneObject.ActiveSelf));
        Assert.Equal(["1", "2", "3"], Labels(bar));
        bar.Setup(7, 1, 1);
        Assert.Equal(7, bar.progressionIcons.Count);
        Assert.All(bar.progressionIcons, i => Assert.True(i.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_single_slot_chapter_shows_without_dividing_by_zero()
    {
        using var h = new Harness();
        var bar = Bar(h);
        // One slot leaves no gaps, so a fill of slot / (slots - 1) and a spacing shared among the
        // gaps would both divide by zero; each must come out as 0.
        bar.Setup(1, 0, 3);
        Assert.Equal([C], Statuses(bar));
        Assert.Equal(0f, bar.fill!.FillAmount);
        Assert.Equal(0f, bar.horizontalLayout!.Spacing);
        var completed = 0;
        bar.OnBarCompleted += () => completed++;
        bar.AnimateNextLevel(3, 0);
        h.StepSeconds(0.4f);
        Assert.Equal(1, completed);
        Assert.Equal([D], Statuses(bar));
        Assert.Equal(["4"], Labels(bar));
    }

    [Fact]
    public void Labels_hide_when_the_bar_shows_no_numbers()
    {
        using var h = new Harness();
        var bar = Bar(h);
        // Set before Setup, which applies the choice to the labels.
        bar.showIconsLabel = false;
        bar.Setup(3, 1, 1);
        Assert.All(bar.progressionIcons, i => Assert.False(i.labels[0].SceneObject.ActiveSelf));
    }
}
