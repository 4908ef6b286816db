/*
 * Checks the level solver, the level generator and the order in which level files are listed.
 * Level text, shipped or generated, goes through LevelFileParser and then LevelSolver, whose
 * result carries a Winnable flag and a Reason that the failure messages and the refusal test read.
 * The shipped levels are read from the content folder beside the test binaries, so they must be
 * copied there by the build.
 */
using Delvrun.Content.Levels;

namespace Game.Tests.Content.Levels;

public sealed class LevelGenerationTests
{
    private static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>
    /// Gives one case per shipped level, by file name only, so a new level file is tested without a
    /// change here; the test joins the folder on again.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in LevelScenes.Files(ShippedFolder)) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_solver_finds_every_shipped_level_winnable(string file)
    {
        var level = LevelFileParser.ParseFile(Path.Combine(ShippedFolder, file));
        var result = LevelSolver.Solve(level);
        Assert.True(result.Winnable, $"{file}: {result.Reason}");
    }

    [Fact]
    public void The_solver_refuses_a_level_whose_tile_costs_more_than_can_be_earned_or_whose_crystal_is_walled_in()
    {
        var level1 = File.ReadAllText(Path.Combine(ShippedFolder, "Level 1.level"));
        // Every price in the level is replaced, so the outcome does not rest on what the shipped
        // tiles cost.
        var dear = System.Text.RegularExpressions.Regex.Replace(level1, @"price \d+", "price 100000");
        var result = LevelSolver.Solve(LevelFileParser.Parse(dear, "dear.level"));
        Assert.False(result.Winnable);
        Assert.Contains("costs 100000 coins", result.Reason);

        // The activator A has walls on all eight sides, and the portal P waits for lock kind 0,
        // which only that activator could open.
        const string walled = """
            level Walled
            tile Only
              at 0 0
              open
              dirt
                .......
                .......
                .......
              pieces
                .###...
                .#A#.P.
                @###...
              legend
                A activator kind=0
                P portal locks=0
            """;
        var sealedIn = LevelSolver.Solve(LevelFileParser.Parse(walled, "walled.level"));
        Assert.False(sealedIn.Winnable);
        Assert.Contains("lock kind 0", sealedIn.Reason);
    }

    /// <summary>
    /// Generate returns the level's text, so equality here is character for character, with name
    /// and recipe held fixed and only the seed changed.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_level_and_another_seed_another()
    {
        var recipe = LevelRecipe.For(20);
        Assert.Equal(LevelGenerator.Generate("Deep 1", recipe, 7), LevelGenerator.Generate("Deep 1", recipe, 7));
        Assert.NotEqual(LevelGenerator.Generate("Deep 1", recipe, 7), LevelGenerator.Generate("Deep 1", recipe, 8));
    }

    [Fact]
    public void The_seed_of_a_level_is_the_same_number_in_every_process()
    {
        // a per-process hash here would make a restart or a second --generate run write other levels
        Assert.Equal(103799420, LevelGenerator.MixSeed(7, 0));
        Assert.Equal(1894684203, LevelGenerator.MixSeed(7, 1));
    }

    /// <summary>
    /// Every seed must give a text that parses with the recipe's number of tiles, but only half of
    /// them, 10 of 20, have to be winnable.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(30)]
    [InlineData(60)]
    public void Generated_levels_parse_and_most_seeds_are_winnable(int levelNumber)
    {
        var recipe = LevelRecipe.For(levelNumber);
        var won = 0;
        const int seeds = 20;
        for (var seed = 0; seed < seeds; seed++)
        {
            var text = LevelGenerator.Generate($"Generated {seed}", recipe, seed);
            var level = LevelFileParser.Parse(text, $"generated-{seed}.level");
            Assert.Equal(recipe.Tiles, level.Tiles.Count);
            if (LevelSolver.Solve(level).Winnable) won++;
        }
        // the game keeps only levels the solver wins; most seeds should give one
        Assert.True(won >= seeds / 2, $"{won} of {seeds} generated levels at number {levelNumber} are winnable");
    }

    /// <summary>
    /// Names are ordered by their words first and then by number as a value: Deep 2 comes before
    /// Deep 16, and Level 10 after Level 2, where plain text order would reverse both. Camp shows
    /// that a name without a number is accepted.
    /// </summary>
    [Fact]
    public void Level_tables_list_levels_in_counting_order()
    {
        string[] files = ["/l/Level 10.level", "/l/Deep 2.level", "/l/Level 2.level", "/l/Camp.level", "/l/Level 1.level", "/l/Deep 16.level"];
        Assert.Equal(
            ["Camp", "Deep 2", "Deep 16", "Level 1", "Level 2", "Level 10"],
            LevelTools.InNumberOrder(files).Select(Path.GetFileNameWithoutExtension));
    }
}
