/*
 * Checks the route search of AutoplayPathfinder over the AutoplayGrid of small levels written as
 * text. Build parses a level, runs it in a harness and binds a grid to the live scene; the tests
 * then search either in one go with Find, or in slices with Begin and Advance. A search that ran
 * out can afterwards answer other goals through Nearest. Cells are passed around as single indices
 * made by grid.Index(x, z), and the last text row of a level is z = 0.
 */
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Autoplay;

public sealed class AutoplayPathTests
{
    // a wall of level 2 dirt with one gap of level 0 dirt at the far right, and an easy way round at the left
    private const string Level = """
        level Paths
        tile A
          at 0 0
          open
          dirt
            .......
            2222220
            .......
          pieces
            ...g...
            .......
            ...@...
        """;

    /// <summary>
    /// Makes a level playable and searchable. The shovel level goes into the store the harness
    /// shares, the scene is stepped once, and only then is the grid bound to it, so that the grid
    /// reads a scene that has run. The caller disposes the harness.
    /// </summary>
    private static (Harness H, AutoplayGrid Grid, AutoplayPathfinder Finder) Build(string text, int shovel)
    {
        var file = LevelFileParser.Parse(text, "paths.level");
        var store = new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store, shovel);
        var h = new Harness(scene => LevelBuilder.Build(scene, file, assets, LevelBuildHooks.CreateDefault()), store);
        h.Step();
        var grid = new AutoplayGrid(file);
        grid.Bind(h.Runtime.Scenes);
        return (h, grid, new AutoplayPathfinder(grid));
    }

    /// <summary>
    /// Undoes grid.Index: on a grid 7 wide, index 13 is x = 13 % 7 = 6 and z = 13 / 7 = 1.
    /// </summary>
    private static List<(int, int)> Cells(AutoplayGrid grid, List<int> path) => path.Select(i => (i % grid.Width, i / grid.Width)).ToList();

    [Theory]
    // with a weak shovel only the level 0 cube at the right end opens the way; a strong one digs straight up
    [InlineData(0, 6)]
    [InlineData(2, 3)]
    public void Paths_dig_through_what_the_shovel_digs_and_go_round_what_it_does_not(int shovel, int crossingX)
    {
        var (h, grid, finder) = Build(Level, shovel);
        using var _h = h;
        // The player's cell at the bottom middle; the gem is straight above it at (3, 2), behind
        // the dirt row at z = 1.
        var start = grid.Index(3, 0);
        var path = finder.Find(start, [grid.Index(3, 2)], shovel, out var goal);
        Assert.NotNull(path);
        Assert.Equal(grid.Index(3, 2), goal);
        var cells = Cells(grid, path);
        Assert.Equal((3, 2), cells[^1]);
        // Every route has to cross z = 1 somewhere, so the x at which it does tells which way was
        // taken.
        Assert.Contains((crossingX, 1), cells);
        // each step is to a neighbouring cell
        var prev = (3, 0);
        // The path leaves out the start cell, so the walk begins from (3, 0); a distance of 1 also
        // rules out diagonal steps.
        foreach (var c in cells)
        {
            Assert.Equal(1, Math.Abs(c.Item1 - prev.Item1) + Math.Abs(c.Item2 - prev.Item2));
            prev = c;
        }
    }

    [Fact]
    public void A_goal_behind_dirt_too_hard_and_walls_is_out_of_reach()
    {
        const string walled = """
            level Walled
            tile A
              at 0 0
              open
              dirt
                .3.
                333
                ...
              pieces
                .g.
                ...
                .@.
            """;
        var (h, grid, finder) = Build(walled, 2);
        using var _h = h;
        // The row of level 3 dirt spans the whole width, so there is no way round it for a shovel
        // of level 2.
        Assert.Null(finder.Find(grid.Index(1, 0), [grid.Index(1, 2)], 2, out _));
        // Find goes by the shovel level it is given, so the same grid serves for the stronger
        // shovel.
        Assert.NotNull(finder.Find(grid.Index(1, 0), [grid.Index(1, 2)], 3, out _));
    }

    [Fact]
    public void The_nearest_of_several_goals_is_chosen_and_a_solid_goal_is_reached_from_beside_it()
    {
        var (h, grid, finder) = Build(Level, 0);
        using var _h = h;
        var start = grid.Index(3, 0);
        var path = finder.Find(start, [grid.Index(0, 2), grid.Index(1, 0)], 0, out var goal);
        Assert.Equal(grid.Index(1, 0), goal);
        // Two steps, (2, 0) and (1, 0): the goal's cell counts, the start does not.
        Assert.Equal(2, path!.Count);

        // a chest stands on its cell: the path ends beside it
        const string chest = """
            level Chest
            tile A
              at 0 0
              open
              dirt
                ...
              pieces
                @.c
            """;
        var (h2, g2, f2) = Build(chest, 0);
        using var _h2 = h2;
        var toChest = f2.Find(g2.Index(0, 0), [g2.Index(2, 0)], 0, out var chestGoal);
        // The goal reported is the chest's own cell although the path stops at (1, 0), so a caller
        // can tell what it was sent to.
        Assert.Equal(g2.Index(2, 0), chestGoal);
        Assert.Equal([g2.Index(1, 0)], toChest);
    }

    [Fact]
    public void A_search_made_a_few_cells_at_a_time_finds_what_a_whole_one_does_and_one_run_out_answers_other_goals()
    {
        // the wall down the middle keeps the gem at the right out of reach; the chest is solid, the 1 is dirt
        const string field = """
            level Field
            tile A
              at 0 0
              open
              dirt
                .....
                .1...
                .....
              pieces
                c.#.g
                ..#..
                @.#..
            """;
        var (h, grid, finder) = Build(field, 1);
        using var _h = h;
        var start = grid.Index(0, 0);
        var chest = grid.Index(0, 2);
        var dirt = grid.Index(1, 1);
        var gem = grid.Index(4, 2);

        // Copied, so the result stays as it is while the same finder goes on to other searches.
        var whole = finder.Find(start, [chest], 1, out _)!.ToList();
        finder.Begin(start, [chest], 1);
        var slices = 0;
        AutoplayPathfinder.Progress progress;
        int goal;
        do
        {
            // A fresh budget of 1 for each slice makes the search stop and resume as often as it
            // can.
            var budget = 1;
            progress = finder.Advance(ref budget, out goal);
            slices++;
        }
        while (progress == AutoplayPathfinder.Progress.Searching);
        Assert.Equal(AutoplayPathfinder.Progress.Found, progress);
        Assert.Equal(chest, goal);
        Assert.Equal(whole, finder.Path);
        // Guards the test itself: a search done in a single slice would prove nothing about
        // resuming.
        Assert.True(slices > 1);

        // The gem cannot be reached, so with an unlimited budget this search visits all that can
        // be, which is what lets Nearest answer for other goals from it.
        finder.Begin(start, [gem], 1);
        var all = int.MaxValue;
        Assert.Equal(AutoplayPathfinder.Progress.Exhausted, finder.Advance(ref all, out _));
        // answered from the finished search as a search of their own answers them: the nearest, and as far
        foreach (var goals in new[] { new[] { chest }, [dirt], [chest, dirt], [gem] })
        {
            var nearest = finder.Nearest(goals, out var near)?.ToList();
            // A separate finder, so that its search does not replace the finished one being
            // questioned.
            var own = new AutoplayPathfinder(grid).Find(start, goals, 1, out var ownGoal);
            Assert.Equal(own == null, nearest == null);
            if (own == null) continue;
            Assert.Equal(ownGoal, near);
            // Costs are compared and not cells, since two routes may differ and be equally cheap.
            // A blocked cell counts as 0 to keep the marker value out of the sum.
            Assert.Equal(own.Sum(c => grid.Cost(c, 1) == AutoplayGrid.Blocked ? 0 : grid.Cost(c, 1)), nearest!.Sum(c => grid.Cost(c, 1) == AutoplayGrid.Blocked ? 0 : grid.Cost(c, 1)));
        }
    }
}
