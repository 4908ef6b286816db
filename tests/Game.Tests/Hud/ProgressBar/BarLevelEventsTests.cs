/*
 * Checks the progress bar when it is fed by a level manager and LevelEvents instead of direct
 * calls. Saved progress is written first, then the manager is made, then the bar is built and
 * stepped once so that it picks up the chapter. Raising a win must then move it to the next slot.
 */
using Corvane.Levels;
using Delvrun.ProgressBar;
using Engine;
using Engine.UI;
using Game.Tests.Levels;

namespace Game.Tests.Hud.ProgressBar;

public class BarLevelEventsTests
{
    [Fact]
    public void The_bar_counts_the_levels_of_the_chapter_being_played_and_animates_the_win()
    {
        using var w = new LevelWorld();
        // two chapters of three levels: the chapter list's length (2) is not the slot count
        w.Store.SetInt("Corvane.Levels.LevelNumberInChapter", 1);
        // Three levels of chapter A plus one of B make global level 4, so slot 1 of the second
        // chapter is labelled 5.
        w.Store.SetInt("Corvane.Levels.LevelNumber", 4);
        w.Store.SetInt("Corvane.Levels.ChapterNumberInList", 1);
        w.Store.SetInt("Corvane.Levels.ChapterNumber", 1);
        w.Manager(LevelWorld.Chapter("A", 3), LevelWorld.Chapter("B", 3));
        var canvas = UiObjects.Canvas(w.Scene);
        var bar = ProgressBarBuilder.Build(canvas.Transform);
        w.Step();
        Assert.Equal(3, bar.levelsAmount);
        Assert.Equal(IconStatus.Current, bar.progressionIcons[1].Status);
        // Slot 1 of three slots: 1 / (3 - 1) = 0.5.
        Assert.Equal(0.5f, bar.fill!.FillAmount, 5);
        Assert.Equal("5", bar.progressionIcons[1].labels[0].Text);

        var finished = 0;
        bar.OnFinishBarAnimation += () => finished++;
        LevelEvents.StartLevel();
        LevelEvents.WinLevel();
        // Steps until the event arrives, with a limit so that a bar that never finishes fails the
        // test instead of hanging it.
        w.RunUntil(() => finished > 0, 120, "the bar's fill animation to finish");
        w.Step();
        Assert.Equal(1, finished);
        Assert.Equal(IconStatus.Current, bar.progressionIcons[2].Status);
        Assert.Equal(1f, bar.fill.FillAmount, 5);
    }

    [Fact]
    public void A_one_level_chapter_shows_a_single_slot()
    {
        using var w = new LevelWorld();
        w.Manager(LevelWorld.Chapter("Solo", 1));
        var bar = ProgressBarBuilder.Build(UiObjects.Canvas(w.Scene).Transform);
        w.Step();
        Assert.Equal(1, bar.levelsAmount);
        Assert.Equal(IconStatus.Current, bar.progressionIcons[0].Status);
        Assert.Equal(0f, bar.fill!.FillAmount);
    }
}
