/*
 * Covers what is random about chapters: the draw of a chapter from a pool once the fixed list is
 * played, and a chapter that shuffles its own levels. Both keep their result in the preference
 * store, so a later read or a restart finds the same choice again. The tests use fixed seeds to
 * make the draws repeatable, and check rules that hold for any draw, such as no repeat of the
 * previous pick, rather than particular picks.
 */
using Corvane.Levels;
using Engine;

namespace Game.Tests.Levels;

public class RandomChapterTests
{
    [Fact]
    public void With_a_pool_of_two_the_random_chapters_never_repeat_the_previous_pick()
    {
        using var world = new LevelWorld(seed: 7);
        var fixedChapter = LevelWorld.Chapter("F", 1);
        // Every chapter here has a single level, so each move finishes a chapter and forces a new
        // draw.
        var pool = new ChapterBase[] { LevelWorld.Chapter("P", 1), LevelWorld.Chapter("Q", 1) };
        var manager = world.Manager<LevelWorld.NullChanger>([fixedChapter], pool);
        world.Step();
        var levels = manager.GetComponent<LevelCounter>()!;
        var chapters = manager.GetComponent<ChapterCounter>()!;

        var picks = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            levels.Next();
            picks.Add(chapters.ActualChapter!.Name);
            // The drawn chapter is the only one in the list, so its index stays 0 while the
            // running chapter number climbs to 12.
            Assert.Single(chapters.Chapters);
            Assert.Equal(0, chapters.ChapterNumberInList);
        }

        for (var i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
        Assert.Equal(12, chapters.ChapterNumber);
        // The saved value is the pool index of the last pick: 0 for P, 1 for Q.
        Assert.Equal(picks[^1] == "P" ? 0 : 1, world.Store.GetInt(LevelKeys.LastRandomChapterIndexKey));
    }

    [Fact]
    public void With_a_pool_of_one_the_chapter_repeats()
    {
        using var world = new LevelWorld();
        var manager = world.Manager<LevelWorld.NullChanger>([LevelWorld.Chapter("F", 1)], [LevelWorld.Chapter("P", 2)]);
        world.Step();
        var levels = manager.GetComponent<LevelCounter>()!;
        // The first move leaves F0 for P0. With nothing else in the pool, P then starts over after
        // P1.
        for (var i = 0; i < 5; i++) levels.Next();
        Assert.Equal("P", manager.GetComponent<ChapterCounter>()!.ActualChapter!.Name);
        Assert.Equal(["F0", "P0", "P1", "P0", "P1", "P0"], manager.GetComponent<LevelWorld.NullChanger>()!.loaded);
    }

    [Fact]
    public void A_restart_after_the_fixed_list_reloads_the_saved_pool_chapter()
    {
        var store = new MemoryPreferenceStore();
        string played;
        var pool = new ChapterBase[] { LevelWorld.Chapter("P", 2), LevelWorld.Chapter("Q", 2), LevelWorld.Chapter("R", 2) };
        using (var first = new LevelWorld(store, seed: 3))
        {
            var manager = first.Manager<LevelWorld.NullChanger>([LevelWorld.Chapter("F", 1)], pool);
            first.Step();
            manager.GetComponent<LevelCounter>()!.Next();
            played = manager.GetComponent<ChapterCounter>()!.ActualChapter!.Name;
        }
        // A different seed, so that the same chapter comes from the saved index and not from
        // repeating the first world's draw.
        using var second = new LevelWorld(store, seed: 99);
        var again = second.Manager<LevelWorld.NullChanger>([LevelWorld.Chapter("F", 1)], pool);
        Assert.Equal(played, again.GetComponent<ChapterCounter>()!.ActualChapter!.Name);
        Assert.Equal([played + "0"], again.GetComponent<LevelWorld.NullChanger>()!.loaded);
    }

    /// <summary>
    /// A length of 1 leaves nothing to choose, so the last index comes back unchanged, even 3,
    /// which lies outside the list.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(3, 1, 3)]
    public void Without_a_choice_the_last_index_is_kept(int last, int length, int expected)
    {
        Assert.Equal(expected, RandomChapters.GetRandomIndexWithoutLast(new RandomSource(1), last, length));
    }

    [Fact]
    public void A_draw_without_the_last_index_covers_every_other_index_and_never_the_last()
    {
        var random = new RandomSource(5);
        var seen = new HashSet<int>();
        // With length 4 and last index 2, the allowed results are 0, 1 and 3. 200 draws are plenty
        // to meet all three.
        for (var i = 0; i < 200; i++) seen.Add(RandomChapters.GetRandomIndexWithoutLast(random, 2, 4));
        Assert.Equal([0, 1, 3], seen.Order());
    }

    [Fact]
    public void A_shuffled_chapter_draws_its_order_once_saves_it_and_redraws_after_an_unload_that_regenerates()
    {
        using var world = new LevelWorld(seed: 11);
        var shuffled = new RandomLevelsChapter { Name = "Shuffled", levels = LevelWorld.Chapter("S", 5).levels, regenerateOnUnload = true };
        // Reading Levels is what draws the order and saves it, so the store can be checked right
        // after.
        var first = shuffled.Levels.Select(l => l.Name).ToArray();
        Assert.Equal(["S0", "S1", "S2", "S3", "S4"], first.Order());
        Assert.Equal(1, world.Store.GetInt($"{shuffled.InstanceNumber} Shuffled"));
        // Each saved entry is an index into the unshuffled levels: a 3 stored for position 0 means
        // that S3 is played first.
        for (var i = 0; i < 5; i++)
            Assert.Equal(first[i], $"S{world.Store.GetInt($"{shuffled.InstanceNumber} levels + {i}")}");
        Assert.Equal(first, shuffled.Levels.Select(l => l.Name));

        shuffled.Unload();
        Assert.False(world.Store.HasKey($"{shuffled.InstanceNumber} Shuffled"));
        // A new draw may happen to equal the old one, so only its completeness is checked: five
        // different levels.
        Assert.Equal(5, shuffled.Levels.Select(l => l.Name).Distinct().Count());
    }

    [Fact]
    public void A_saved_shuffled_entry_out_of_range_leaves_its_position_empty()
    {
        using var world = new LevelWorld();
        var shuffled = new RandomLevelsChapter { Name = "Shuffled", levels = LevelWorld.Chapter("S", 2).levels };
        // The 1 marks the order as already drawn, so the two entries below are used as they are.
        // Entry 1 picks S1, while 9 is outside 0 to 1 and gives null.
        world.Store.SetInt($"{shuffled.InstanceNumber} Shuffled", 1);
        world.Store.SetInt($"{shuffled.InstanceNumber} levels + 0", 1);
        world.Store.SetInt($"{shuffled.InstanceNumber} levels + 1", 9);
        var levels = shuffled.Levels;
        Assert.Equal("S1", levels[0].Name);
        Assert.Null(levels[1]);
        Assert.Empty(new RandomLevelsChapter { Name = "None" }.Levels);
    }
}
