/*
 * Loads a level's scene directly with an empty preference store, not through the splash, and
 * checks that the level and chapter counters and the name on screen match that scene.
 */
using Corvane.Levels;
using Delvrun;
using Engine;

namespace Game.Tests.PlayThrough;

public sealed class SceneOnItsOwnTests
{
    [Theory]
    [InlineData("Level 1", 1, 1)]
    [InlineData("Level 3", 3, 1)]
    [InlineData("Level 7", 7, 2)]
    public void A_level_started_on_its_own_on_a_fresh_save_is_named_and_counted_as_itself(string scene, int number, int chapter)
    {
        var store = new MemoryPreferenceStore();
        using var level = ShippedLevel.Load(scene, store);
        level.H.Step(3);
        var counter = LevelCounter.Instance!;
        // Both counters start at 0 while the shown name starts at 1: Level 7 in chapter 2 gives
        // (6, 1).
        Assert.Equal((number - 1, chapter - 1), (counter.LevelNumber, ChapterCounter.Number));
        Assert.Equal($"Level {number}", level.One<LevelIndicator>().textLevel!.Text);
        // nothing is saved by starting it: the saved progress is the player's
        Assert.False(store.HasKey(LevelKeys.LevelNumberKey) && store.GetInt(LevelKeys.LevelNumberKey) != 0);
    }
}
