/*
 * Drives the level and chapter counters through whole moves and compares their live numbers with
 * what lands in the preference store. LevelWorld builds a manager and steps one frame, so the
 * first level is already loaded when a test gets the manager back. A test that needs a saved
 * position must therefore write it to the store before it calls Manager. Next then moves on, saves
 * and raises the unload and load events. A restart is played by giving a second LevelWorld the
 * store of the first.
 */
using Corvane.Levels;
using Engine;

namespace Game.Tests.Levels;

public class CounterTests
{
    /// <summary>
    /// Needs a current chapter, so it can't be used on a manager that was built without chapters.
    /// </summary>
    private static (string chapter, int inChapter, int number) Where(SceneObject manager)
    {
        var levels = manager.GetComponent<LevelCounter>()!;
        var chapters = manager.GetComponent<ChapterCounter>()!;
        return (chapters.ActualChapter!.Name, levels.LevelNumberInChapter, levels.LevelNumber);
    }

    [Fact]
    public void A_fresh_store_starts_at_the_first_level_and_passing_the_last_chapter_wraps_while_the_numbers_grow()
    {
        using var world = new LevelWorld();
        var manager = world.Manager(LevelWorld.Chapter("A", 3), LevelWorld.Chapter("B", 2));
        var levels = manager.GetComponent<LevelCounter>()!;
        var chapters = manager.GetComponent<ChapterCounter>()!;
        Assert.True(levels.IsTutorialLevel);

        // The starting position is recorded before the loop, so five moves give six entries.
        // Chapters of 3 and 2 levels are used up after number 4, and the fifth move returns to A0
        // with number 5.
        var seen = new List<(string, int, int)> { Where(manager) };
        for (var i = 0; i < 5; i++)
        {
            levels.Next();
            seen.Add(Where(manager));
        }

        Assert.Equal([("A", 0, 0), ("A", 1, 1), ("A", 2, 2), ("B", 0, 3), ("B", 1, 4), ("A", 0, 5)], seen);
        // Two chapter counts part ways at the wrap: the index in the list goes 0, 1, 0, while the
        // running chapter number goes 0, 1, 2.
        Assert.Equal(0, chapters.ChapterNumberInList);
        Assert.Equal(2, chapters.ChapterNumber);
        Assert.Equal(5, world.Store.GetInt(LevelKeys.LevelNumberKey));
        Assert.Equal(0, world.Store.GetInt(LevelKeys.LevelNumberInChapterKey));
        Assert.Equal(2, world.Store.GetInt(LevelKeys.ChapterNumberKey));
        Assert.Equal(0, world.Store.GetInt(LevelKeys.ChapterNumberInListKey));
        Assert.Contains("level: SAVE number in chapter: 0 number: 5", world.Lines);
        // The first two log lines pin the start order, chapter counter before level counter.
        Assert.Equal(["level: chaptercounter comecando", "level: levelcounter comecando"], world.Lines.Take(2));
    }

    [Fact]
    public void Each_move_saves_and_flushes_before_it_raises_the_load()
    {
        using var world = new LevelWorld();
        var manager = world.Manager(LevelWorld.Chapter("A", 3));
        var levels = manager.GetComponent<LevelCounter>()!;
        var order = new List<string>();
        // The handlers are attached after the first load, so only the move made below is recorded.
        levels.OnUnloadLevel += l => order.Add("unload " + l.Name);
        levels.OnLoadLevel += l => order.Add($"load {l.Name} saved {world.Store.GetInt(LevelKeys.LevelNumberKey)} flushes {world.Store.FlushCount}");
        // Taken after the manager has started, so that flushes made during the start don't count
        // towards the one expected from the move.
        var flushes = world.Store.FlushCount;

        levels.Next();

        Assert.Equal(["unload A0", $"load A1 saved 1 flushes {flushes + 1}"], order);
    }

    [Fact]
    public void A_restart_resumes_at_the_saved_level()
    {
        var store = new MemoryPreferenceStore();
        // The block disposes the first world before the second is built, because both use the same
        // static state. Only the store carries over. Three moves from A0 end at B0, which is level
        // number 3 in chapter number 1.
        using (var first = new LevelWorld(store))
        {
            var levels = first.Manager(LevelWorld.Chapter("A", 3), LevelWorld.Chapter("B", 2)).GetComponent<LevelCounter>()!;
            levels.Next();
            levels.Next();
            levels.Next();
        }
        using var second = new LevelWorld(store);
        var manager = second.Manager(LevelWorld.Chapter("A", 3), LevelWorld.Chapter("B", 2));
        Assert.Equal(("B", 0, 3), Where(manager));
        Assert.Equal(3, LevelCounter.Number);
        Assert.Equal(1, ChapterCounter.Number);
    }

    /// <summary>
    /// With five levels the valid indexes are 0 to 4: 7 and 5 become 4, 4 stays, and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 4)]
    [InlineData(5, 5, 4)]
    [InlineData(4, 5, 4)]
    [InlineData(-3, 5, 0)]
    public void A_saved_level_index_outside_the_list_is_pulled_back_into_it(int saved, int count, int expected)
    {
        using var world = new LevelWorld();
        world.Store.SetInt(LevelKeys.LevelNumberInChapterKey, saved);
        var manager = world.Manager(LevelWorld.Chapter("A", count));
        Assert.Equal(expected, manager.GetComponent<LevelCounter>()!.LevelNumberInChapter);
        Assert.Equal($"A{expected}", manager.GetComponent<LevelCounter>()!.ActualLevel!.Name);
    }

    /// <summary>
    /// Two chapters allow indexes 0 and 1, so 9 becomes 1 and -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(-1, 0)]
    public void A_saved_chapter_index_outside_the_list_is_pulled_back_into_it(int saved, int expected)
    {
        using var world = new LevelWorld();
        world.Store.SetInt(LevelKeys.ChapterNumberInListKey, saved);
        var manager = world.Manager(LevelWorld.Chapter("A", 1), LevelWorld.Chapter("B", 1));
        Assert.Equal(expected, manager.GetComponent<ChapterCounter>()!.ChapterNumberInList);
    }

    [Fact]
    public void A_chapter_without_levels_logs_and_plays_the_first_chapter_that_has_levels()
    {
        using var world = new LevelWorld();
        // Index 1 selects the empty chapter, yet A0 must be the only level handed to the changer.
        world.Store.SetInt(LevelKeys.ChapterNumberInListKey, 1);
        var manager = world.Manager(LevelWorld.Chapter("A", 2), LevelWorld.Chapter("Empty", 0));
        var changer = manager.GetComponent<LevelWorld.NullChanger>()!;
        Assert.Equal(["A0"], changer.loaded);
        Assert.Contains(world.Lines, l => l.Contains("chapter 'Empty' has no levels"));
    }

    [Fact]
    public void No_chapters_at_all_log_an_error_and_load_nothing()
    {
        using var world = new LevelWorld();
        var manager = world.Manager();
        Assert.Empty(manager.GetComponent<LevelWorld.NullChanger>()!.loaded);
        Assert.Null(manager.GetComponent<LevelCounter>()!.ActualLevel);
        Assert.Contains(world.Lines, l => l.Contains("no chapters"));
    }

    [Fact]
    public void A_second_level_manager_destroys_itself_and_the_first_keeps_its_numbers()
    {
        using var world = new LevelWorld();
        var first = world.Manager(LevelWorld.Chapter("A", 3));
        first.GetComponent<LevelCounter>()!.Next();
        var second = world.Manager(LevelWorld.Chapter("A", 3));
        world.Step();
        Assert.True(second.IsDestroyed);
        // The static instance must still be the first counter, with the 1 it got from its move,
        // and not a fresh 0 from the second manager.
        Assert.Same(first.GetComponent<LevelCounter>(), LevelCounter.Instance);
        Assert.Equal(1, LevelCounter.Number);
    }

    [Fact]
    public void Clear_leaves_the_live_numbers_and_the_next_save_writes_them_back()
    {
        using var world = new LevelWorld();
        var levels = world.Manager(LevelWorld.Chapter("A", 5)).GetComponent<LevelCounter>()!;
        levels.Next();
        levels.Next();
        // Clear resets the stored number only. The live counter stays at 2, so the next move saves
        // 3 and not 1.
        LevelCounter.Clear();
        Assert.Equal(0, world.Store.GetInt(LevelKeys.LevelNumberKey));
        Assert.Equal(2, levels.LevelNumber);
        levels.Next();
        Assert.Equal(3, world.Store.GetInt(LevelKeys.LevelNumberKey));
    }

    [Fact]
    public void The_manager_survives_a_scene_load()
    {
        using var world = new LevelWorld();
        world.RegisterLevelScenes("Other");
        var manager = world.Manager(LevelWorld.Chapter("A", 2));
        world.Runtime.Scenes.LoadScene("Other");
        world.Step();
        Assert.False(manager.IsDestroyed);
        Assert.NotNull(LevelCounter.Instance);
    }
}
