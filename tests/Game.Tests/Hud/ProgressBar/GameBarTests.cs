/*
 * Loads the full game content and plays from level 1 into level 2 to check that one progress bar
 * object outlives the scene change. The bar is driven through LevelEvents in the order start, win,
 * next, and its icons and fill are read once its finish event has fired.
 */
using Corvane.Levels;
using Delvrun;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Delvrun.ProgressBar;

namespace Game.Tests.Hud.ProgressBar;

public class GameBarTests
{
    [Fact]
    public void The_game_bar_lives_across_level_loads_and_the_win_animation_runs_into_the_next_level()
    {
        using var h = new Harness();
        h.Runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        ContentLoader.LoadGame(h.Runtime);
        GameScenes.Register(h.Runtime, new GameOptions());
        LevelScenes.RegisterAll(h.Runtime);
        h.LoadNow(GameScenes.GameScene);
        h.RunUntil(() => h.Runtime.Scenes.Active.Name == "Level 1", 600, "level 1 to load");
        h.Step();
        var bar = Assert.Single(h.Runtime.Scenes.FindObjectsOfType<BarController>());
        Assert.Equal(IconStatus.Current, bar.progressionIcons[0].Status);
        var finished = 0;
        // Subscribed before the win, so an animation that ends during the level change is still
        // counted.
        bar.OnFinishBarAnimation += () => finished++;

        LevelEvents.StartLevel();
        LevelEvents.WinLevel();
        LevelEvents.NextLevel();
        h.RunUntil(() => h.Runtime.Scenes.Active.Name == "Level 2", 600, "level 2 to load");
        // Same instance and a single match together show that level 2 brought no second bar.
        Assert.Same(bar, Assert.Single(h.Runtime.Scenes.FindObjectsOfType<BarController>()));
        h.RunUntil(() => finished == 1, 300, "the bar's animation to finish");
        Assert.Equal([IconStatus.Completed, IconStatus.Current], bar.progressionIcons.Take(2).Select(i => i.Status));
        Assert.Equal(bar.FillAt(1), bar.fill!.FillAmount, 5);
    }
}
