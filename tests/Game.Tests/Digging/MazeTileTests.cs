/*
 * Tests levels written as text, from parsing through building to buying tiles. Most tests parse a
 * string, hand the result to LevelBuilder.Build inside a Harness scene callback, step frames and
 * then read tiles from the LevelBuildContext. Purchases are made by calling PurchaseMaze directly,
 * so no player has to walk to a pad. Saved state lives in a MemoryPreferenceStore, and handing one
 * store to two harnesses in turn stands for a restart. The last two tests read level files from
 * disk instead.
 */
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Digging;

public sealed class MazeTileTests
{
    /// <summary>
    /// Dirt rows run from far to near, so "012" lies behind "a..". A digit is the cell's dirt
    /// level; 'a' is a level 0 cell that also has child cubes. The neighbours form a chain, Start
    /// to North to East, which the pad tests rely on: East's pad may show only once North is
    /// bought.
    /// </summary>
    private const string Level = """
        level Test
        tile Start
          at 0 0
          open
          neighbours North
          dirt
            012
            a..
          pieces
            ...
            .@$
        tile North
          at 0 3
          price 100
          neighbours East
          dirt
            111
        tile East
          at 4 3
          price 200
          buypad -1 0
          dirt
            2.
        """;

    /// <summary>
    /// The store backs both the data assets and the harness, so a later call with the same store
    /// sees what an earlier one saved.
    /// </summary>
    private static Harness Build(MemoryPreferenceStore store, out LevelBuildContext context, bool shippedAssets = false)
    {
        // Shipped assets need the scene's runtime, so they stay null here and are loaded inside
        // the callback.
        var assets = shippedAssets ? null : Harness.DigAssets(store);
        // A lambda cannot capture an out parameter, so the context goes through this local. The
        // harness runs the callback in its constructor, which is why the value can be read right
        // after it.
        LevelBuildContext? built = null;
        var h = new Harness(scene => built = LevelBuilder.Build(scene, LevelFileParser.Parse(Level, "test.level"),
            assets ?? LevelAssets.FromContent(scene.Runtime), LevelBuildHooks.CreateDefault()), store);
        context = built!;
        return h;
    }

    [Fact]
    public void A_level_file_builds_tiles_with_locked_look_maze_chunks_rows_cells_and_voxels()
    {
        using var h = Build(new MemoryPreferenceStore(), out var level);
        var start = level.Tile("Start");
        Assert.Same(start.Locked.Transform, start.Root.Transform.GetChild(0));
        Assert.Same(start.Maze.Transform, start.Root.Transform.GetChild(1));
        // One chunk per dirt level used in the tile, in rising order.
        Assert.Equal([0, 1, 2], start.Manager.DirtChunks.Select(c => c.DirtLevel));
        var level0 = start.Manager.DirtChunks[0].DirtChunk!;
        // level 0 holds the near row's child-cube cell 'a' and the far row's '0'
        var cells = level0.Children.SelectMany(r => r.Children).ToList();
        Assert.Equal(2, cells.Count);
        Assert.All(cells, c => Assert.NotNull(c.GetChild(0).SceneObject.GetComponent<Voxel>()));
        // a cell's child cubes are made when its voxel is dug, from the level's pool
        Assert.All(cells, c => Assert.Equal(1, c.ChildCount));
        // Single also proves that only the 'a' cell carries child cube data.
        var withChildren = cells.Single(c => c.GetChild(0).SceneObject.GetComponent<Voxel>()!.childCubes != null);
        var parent = withChildren.GetChild(0).SceneObject.GetComponent<Voxel>()!;
        Assert.Same(start.BuyArea, start.Manager.BuyArea);
        Assert.Equal(100, level.Tile("North").BuyArea.MazePrice);
        Assert.Equal([level.Tile("North").Root], start.Manager.MazesToEnable);
        Assert.NotNull(level.Player);
        Assert.NotNull(h.Runtime.Scenes.FindObjectOfType<GemsBuyerManager>());

        // Pads and looks are checked after a first frame: Start is open, North is locked but
        // offered by Start, and East is offered only by the still locked North.
        h.Step();
        Assert.True(start.Maze.ActiveSelf);
        Assert.False(level.Tile("North").Maze.ActiveSelf);
        Assert.True(level.Tile("North").BuyArea.SceneObject.ActiveSelf);
        Assert.False(level.Tile("East").BuyArea.SceneObject.ActiveSelf);
        Assert.Single(h.Logged("Is enabling maze: Tile Start"));
        Assert.Single(h.Logged("Is disabling maze: Tile North"));
        h.StepSeconds(1.1f);
        Assert.False(start.Locked.ActiveSelf);

        // dug (by the player standing beside it, or here): its four child cubes stand in its cell
        if (!parent.SceneObject.IsPendingDestroy && !parent.IsDestroyed) parent.PlayerDestroyVoxel();
        h.Step();
        // four made from the pool; the player may have dug some of them back into it already
        Assert.Equal(4, level.ChildCubes!.Made);
        // The dug voxel must have left the cell by now: as a child without a ChildVoxel it would
        // put a null in this list and fail the pattern below.
        var children = withChildren.Children.Select(c => c.SceneObject.GetComponent<ChildVoxel>()).ToList();
        Assert.NotEmpty(children);
        Assert.All(children, c => Assert.True(c is { VoxelLevel: 0 } && c.SceneObject.ActiveInHierarchy));
    }

    /// <summary>
    /// Start asks for North's pad to be shown while the locked Side also lists North, so the result
    /// must not depend on which of the two is set up last.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_tile_never_hides_a_pad_that_an_open_tile_shows_whatever_the_order(bool lockedFirst)
    {
        // Start (open) and Side (locked) both list North; the tile built later sets itself up later
        var side = """
            tile Side
              at 4 0
              price 50
              buypad -1 0
              neighbours North
              dirt
                1
            """;
        // Side goes in right after the header to be built first, or at the end to be built last.
        // The replacement matches only a bare line feed after "level Test".
        var text = lockedFirst ? Level.Replace("level Test\n", "level Test\n" + side + "\n") : Level + "\n" + side;
        var assets = Harness.DigAssets(new MemoryPreferenceStore());
        LevelBuildContext? built = null;
        using var h = new Harness(scene => built = LevelBuilder.Build(scene, LevelFileParser.Parse(text, "test.level"), assets, LevelBuildHooks.CreateDefault()));
        h.Step();
        Assert.True(built!.Tile("North").BuyArea.SceneObject.ActiveSelf);
        Assert.True(built.Tile("Side").BuyArea.SceneObject.ActiveSelf == false);
    }

    [Fact]
    public void Buying_a_tile_counts_it_raises_the_event_before_the_look_changes_and_shows_the_next_pad()
    {
        using var h = Build(new MemoryPreferenceStore(), out var level);
        h.Step();
        var north = level.Tile("North");
        var seen = new List<(int Total, bool MazeShown)>();
        // Records the maze's state at the moment of the event; reading it after the purchase would
        // not show the order.
        MazeManager.OnAnyTilePurchased += total => seen.Add((total, north.Maze.ActiveSelf));

        north.Manager.PurchaseMaze();

        // The pair (1, false) means the total was already raised when the event came, while the
        // maze was still hidden. No frame is stepped, so the whole purchase has to finish within
        // the call.
        Assert.Equal([(1, false)], seen);
        Assert.Equal(1, h.Store.GetInt(MazeManager.TilesUnlockedKey, 0));
        Assert.True(north.Maze.ActiveSelf);
        Assert.True(level.Tile("East").BuyArea.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bought_tile_full_of_dirt_wakes_its_cubes_over_a_few_frames_a_bounded_number_at_a_time()
    {
        // 30 rows of 30 level 1 cells give the 900 voxels expected below.
        var rows = string.Concat(Enumerable.Repeat("    " + new string('1', 30) + "\n", 30));
        var text = $"level Big\ntile Start\n  at 0 0\n  open\n  neighbours North\n  dirt\n    ...\n  pieces\n    .@$\ntile North\n  at 0 2\n  price 10\n  dirt\n{rows}";
        var assets = Harness.DigAssets(new MemoryPreferenceStore());
        LevelBuildContext? built = null;
        using var h = new Harness(scene => built = LevelBuilder.Build(scene, LevelFileParser.Parse(text, "big.level"), assets, LevelBuildHooks.CreateDefault()));
        h.Step();
        var north = built!.Tile("North");
        var voxels = north.Maze.Transform.GetComponentsInChildren<Voxel>(includeInactive: true);
        Assert.Equal(900, voxels.Length);
        // Counts by ActiveInHierarchy, so a cube under a row or maze that is still inactive does
        // not count as awake.
        int Awake() => voxels.Count(v => v.SceneObject.ActiveInHierarchy);

        north.Manager.PurchaseMaze();
        // The first entry holds the cubes woken inside the purchase call itself, before any frame.
        var counts = new List<int> { Awake() };
        for (var i = 0; i < 12 && counts[^1] < 900; i++)
        {
            h.Step();
            counts.Add(Awake());
        }
        Assert.Equal(900, counts[^1]);
        // Turns running totals into cubes per frame, with the first total kept as its own step:
        // 100, 250, 400 becomes 100, 150, 150.
        var steps = counts.Zip(counts.Skip(1), (a, b) => b - a).Prepend(counts[0]).ToList();
        // The allowance of 30 equals one row of this maze. If CubesPerFrame were 120, 900 / 150
        // would demand at least 6 waking frames, so waking everything at once fails.
        Assert.True(steps.Count(n => n > 0) >= 900 / (MazeManager.CubesPerFrame + 30), string.Join(" ", counts));
        // The lower bound of 0 also checks that no cube goes back to sleep on the way.
        Assert.All(steps, n => Assert.InRange(n, 0, MazeManager.CubesPerFrame + 30));
        Assert.True(north.Maze.ActiveSelf);
    }

    [Fact]
    public void A_tile_bought_in_an_earlier_run_is_open_before_the_first_frame_with_its_log_line_and_no_second_count()
    {
        var store = new MemoryPreferenceStore();
        // The block disposes the first run before the second harness is built over the same store.
        using (var h = Build(store, out var first))
        {
            h.Step();
            first.Tile("North").Manager.PurchaseMaze();
            h.Step();
        }
        using var again = Build(store, out var second);
        // Checked before any step: the saved purchase has to be applied during the build.
        Assert.True(second.Tile("North").Maze.ActiveSelf);
        again.Step();
        Assert.True(second.Tile("North").Maze.ActiveSelf);
        Assert.Single(again.Logged("Noticed that maze has been purchased: Tile North"));
        Assert.Equal(1, store.GetInt(MazeManager.TilesUnlockedKey, 0));
        // Start is open because the level file says so, not through a purchase, so it must not be
        // reported as bought.
        Assert.Empty(again.Logged("Noticed that maze has been purchased: Tile Start"));
    }

    [Fact]
    public void A_restart_onto_the_pad_of_a_bought_tile_buys_nothing_again_and_changes_no_saved_value()
    {
        var store = new MemoryPreferenceStore();
        // The saved values that must survive the restart; each bought tile adds its paid amount
        // and its purchase flag below.
        List<string> keys = [MazeManager.TilesUnlockedKey, "Bank_Coins"];
        using (var h = Build(store, out var first, shippedAssets: true))
        {
            h.Step();
            foreach (var name in new[] { "North", "East" })
            {
                var tile = first.Tile(name);
                // The paid amount is stored under the pad object's unique ID plus a suffix, so the
                // test can write it without emitting coins.
                var paid = tile.BuyArea.SceneObject.GetUniqueID() + BuyAreaManager.GoldSpentKeySuffix;
                store.SetInt(paid, tile.BuyArea.MazePrice); // paid in full on its pad
                tile.Manager.PurchaseMaze();
                keys.Add(paid);
                keys.Add(tile.Manager.HasBeenPurchased!.Key);
            }
        }
        var saved = store.Snapshot().ToDictionary();
        Assert.Equal(2, store.GetInt(MazeManager.TilesUnlockedKey));

        using var again = Build(store, out var second, shippedAssets: true);
        var north = second.Tile("North");
        again.Step();
        // the player stands on the pad where it paid, with coins in hand
        PlayerInventoryManagerCoins(second, 500);
        // The baseline is taken after the coins are handed out, so that the grant itself does not
        // count as a change.
        saved = store.Snapshot().ToDictionary();
        // PlayerStays is called directly for 180 frames, giving a repeat purchase time to start if
        // the pad still accepted one.
        for (var i = 0; i < 180; i++)
        {
            north.BuyArea.PlayerStays();
            again.Step();
        }

        Assert.Empty(again.Logged("Maze Purchased"));
        Assert.False(second.Tile("East").BuyArea.SceneObject.ActiveSelf, "a bought tile's pad came back with its neighbour");
        // every value of the purchase is as it was (a cube the player stands against may be dug: that is play)
        Assert.Equal(keys.Select(k => (k, saved[k])), keys.Select(k => (k, store.Snapshot()[k])));
    }

    /// <summary>
    /// Sets the balance to an exact amount by gaining the difference: with 120 held and 500 asked,
    /// it gains 380. It needs a live PlayerInventoryManager with its inventory set.
    /// </summary>
    private static void PlayerInventoryManagerCoins(LevelBuildContext level, int coins)
    {
        var inventory = PlayerInventoryManager.Instance!.Inventory!;
        inventory.Coins!.Gain(coins - inventory.Coins.CurrentValue);
    }

    [Fact]
    public void Every_shipped_level_file_parses_and_builds()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var files = LevelScenes.Files(folder);
        // Without this minimum an empty folder would let the loop pass with nothing tested.
        Assert.True(files.Count >= 3, $"expected the first chapter's levels in {folder}");
        foreach (var file in files)
        {
            var parsed = LevelFileParser.ParseFile(file);
            // Each file gets its own store, so nothing saved by one level can affect the next.
            var store = new MemoryPreferenceStore();
            var assets = Harness.DigAssets(store);
            using var h = new Harness(scene => LevelBuilder.Build(scene, parsed, assets, LevelBuildHooks.CreateDefault()), store);
            h.Step(3);
            Assert.DoesNotContain(h.Messages, m => m.Level >= LogLevel.Warning);
        }
    }

    [Fact]
    public void A_malformed_level_file_shows_its_error_instead_of_the_level()
    {
        var path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.level");
        // The 'x' is the sixth character of the fifth line, after four spaces and a '0', hence
        // ":5:6:" in the expected error.
        File.WriteAllText(path, "level Broken\ntile A\n  open\n  dirt\n    0x0\n");
        try
        {
            // The build must not throw on bad content: the error is expected as a log entry and as
            // an active object named "Error".
            using var h = new Harness(scene => LevelScenes.BuildFromFile(scene, path));
            h.Step();
            var error = Assert.Single(h.Logged(":5:6:", LogLevel.Error));
            Assert.Contains(Path.GetFileName(path), error.Text);
            Assert.Contains(h.Scene.AllObjects(), o => o.Name == "Error" && o.ActiveInHierarchy);
        }
        finally
        {
            // Runs even when an assertion fails; the harness, declared inside the try block, is
            // already disposed by then.
            File.Delete(path);
        }
    }
}
