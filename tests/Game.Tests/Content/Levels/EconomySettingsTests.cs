/*
 * Builds small levels from text and checks what their gems and chests hold, pay and throw, and
 * where they sit in the dirt. Most tests go through Build, which parses the text, hands the
 * builder asset objects carrying fresh zeroed currencies, and steps once; the Built record then
 * finds pieces by the cell written at the end of their object names. A test touches, bumps or
 * walks into a piece, steps the harness and reads the currencies or the components. The harness
 * must be disposed by each test, which is why the record is followed by a using.
 */
using System.Numerics;
using Corvane.Bank;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Content.Levels;

/// <summary>Each economy setting of a legend line changes what its piece gives; without it the gem stats decide.</summary>
public sealed class EconomySettingsTests
{
    /// <summary>
    /// The names count rows from the bottom, so the third line of pieces is row 1 and its x runs
    /// from 0 for g to 10 for x. Lower-case g, capital G and c have no legend line and so carry no
    /// settings, while v, B and x do.
    /// </summary>
    private const string Level = """
        level Settings
        tile Start
          at 0 0
          open
          dirt
            ...........
            ...........
            ...........
            ...........
          pieces
            @..........
            ...........
            g.v.G.B.c.x
            ...........
          legend
            v gem value=5
            B biggem value=7 burst=3
            x chest gems=4 coins=9
        """;

    private sealed record Built(Harness H, InventorySO Inventory, CollectableGemStatsSO Stats)
    {
        /// <summary>
        /// The blank before x is part of the match: without it, x = 0 would also accept a name
        /// ending in 10,1. Single makes a missing piece or a second match throw rather than test
        /// the wrong object.
        /// </summary>
        public T At<T>(int x) where T : Component =>
            H.Runtime.Scenes.FindObjectsOfType<T>(includeInactive: true).Single(c => c.SceneObject.Name.EndsWith($" {x},1", StringComparison.Ordinal));

        public SceneObject Player => H.Runtime.Scenes.FindObjectOfType<PlayerInventoryManager>()!.SceneObject;
    }

    /// <summary>
    /// Returns a level that has run one step. The caller owns the harness inside the result and has
    /// to dispose it.
    /// </summary>
    private static Built Build(string level = Level)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(CoinGiver.Key, 1); // not a fresh install: no starting coins
        var assets = Harness.DigAssets(store);
        var binding = new AssetBinding(store);
        var registry = new Currencies { Name = "Currencies" };
        // Each currency starts at 0 and is bound to the same store the harness uses, so a later
        // balance is exactly what the pieces paid.
        Currency Make(string name)
        {
            var c = new Currency { Name = name };
            c.Initialize(registry, 0);
            c.Bind(binding);
            return c;
        }
        // The currencies have to be in the assets before the harness is made, because its scene
        // callback passes these assets to the builder.
        assets.Inventory!.Gems = Make("Gems");
        assets.Inventory.Coins = Make("Coins");
        var h = new Harness(scene => LevelBuilder.Build(scene, LevelFileParser.Parse(level, "settings.level"), assets), store);
        h.Step();
        return new Built(h, assets.Inventory, assets.GemStats!);
    }

    [Fact]
    public void The_builder_gives_each_piece_its_settings_and_leaves_the_rest_to_the_gem_stats()
    {
        var b = Build();
        using var _ = b.H;
        // Null means that no value was set on the legend line, which is different from a value of
        // zero.
        Assert.Null(b.At<GemManager>(0).value);
        Assert.Equal(5, b.At<GemManager>(2).value);
        Assert.Null(b.At<GemManager>(4).value);
        Assert.Equal(EconomyPieces.BigGemBurst, b.At<MultipleGemExplosionVisual>(4).normalGems.Count);
        Assert.Equal(7, b.At<GemManager>(6).value);
        Assert.Equal(3, b.At<MultipleGemExplosionVisual>(6).normalGems.Count);
        Assert.Null(b.At<ChestManager>(8).gems);
        // Coins are a plain 0 when unset, whereas gems are null and leave the amount to the gem
        // stats.
        Assert.Equal(0, b.At<ChestManager>(8).coins);
        Assert.Equal((4, 9), (b.At<ChestManager>(10).gems, b.At<ChestManager>(10).coins));
    }

    [Fact]
    public void A_built_big_gem_is_thrown_up_on_its_body_made_with_it_allocating_nothing()
    {
        var b = Build();
        using var _ = b.H;
        // the first throw pays for what runs once in a process (methods compiled); the second is measured
        var first = b.At<GemManager>(4);
        first.Touch();
        b.H.StepSeconds(0.2f);
        var second = b.At<GemManager>(6);
        var start = second.Transform.Position.Y;
        // The body is there before the touch but switched off; the touch has to enable it, not add
        // it.
        Assert.False(second.GetComponent<Rigidbody>()!.Enabled);

        var before = GC.GetAllocatedBytesForCurrentThread();
        second.Touch();
        for (var i = 0; i < 10; i++) b.H.Step();
        // The difference is taken before the asserts, so what they and their message allocate is
        // not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(second.GetComponent<Rigidbody>()!.Enabled);
        Assert.True(second.Transform.Position.Y > start + 0.3f, $"{second.Transform.Position.Y} from {start}");
    }

    /// <summary>
    /// The columns are the piece's x in row 1, then the gems and coins expected in the two
    /// currencies afterwards.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]   // the gem stats' normal gem
    [InlineData(2, 5, 0)]   // gem value=5
    [InlineData(4, 5, 0)]   // the gem stats' big gem
    [InlineData(6, 7, 0)]   // biggem value=7
    [InlineData(8, 25, 0)]  // the gem stats' chest
    [InlineData(10, 4, 9)]  // chest gems=4 coins=9
    public void Each_piece_gives_what_its_settings_say(int x, int gems, int coins)
    {
        var b = Build();
        using var _ = b.H;
        // The type pattern is grouped before the &&, so the name test applies to gems and chests
        // alike.
        var piece = b.H.Runtime.Scenes.FindObjectsOfType<Behaviour>(includeInactive: true)
            .First(c => c is GemManager or ChestManager && c.SceneObject.Name.EndsWith($" {x},1", StringComparison.Ordinal));
        // A chest pays on a bump, a gem when the player is moved into it.
        if (piece is ChestManager chest) chest.Bump();
        else b.H.MoveInto(b.Player, piece.SceneObject);
        b.H.StepSeconds(1f);
        Assert.Equal((gems, coins), (b.Inventory.Gems!.CurrentValue, b.Inventory.Coins!.CurrentValue));
    }

    [Fact]
    public void A_chest_throws_what_it_gives_and_none_of_what_it_does_not()
    {
        const string level = """
            level Chests
            tile Start
              at 0 0
              open
              dirt
                ...
              pieces
                @cx
              legend
                x chest gems=0 coins=3
            """;
        var assets = Harness.DigAssets(new MemoryPreferenceStore());
        using var h = new Harness(scene => LevelBuilder.Build(scene, LevelFileParser.Parse(level, "chests.level"), assets));
        h.Step();
        // Sorting by x puts the plain chest c first and the chest x with its settings second,
        // whatever order the search returns.
        var chests = h.Runtime.Scenes.FindObjectsOfType<ChestVisual>(includeInactive: true).OrderBy(v => v.Transform.Position.X).ToList();
        Assert.Equal(Enumerable.Repeat("Chest Gem", ChestPiece.ThrownGems), chests[0].normalGems.Select(g => g.Name));
        // Comparing whole lists checks kind and number together: gems=0 coins=3 must give three
        // coins and not one gem among them.
        Assert.Equal(Enumerable.Repeat("Chest Coin", 3), chests[1].normalGems.Select(g => g.Name));
    }

    [Fact]
    public void Walking_a_tunnel_picks_up_the_gems_its_dig_uncovered_on_either_side()
    {
        // the dig is three cells wide: the gems freed beside the walk are taken on the way, not left on the floor
        const string tunnel = """
            level Tunnel
            tile Start
              at 0 0
              open
              dirt
                ...........
                ...........
                ...........
              pieces
                ..g.g.g.g..
                @..........
                ..g.g.g.g..
            """;
        // The digger starts in the middle row, and the gems lie at x 2, 4, 6 and 8 in the rows
        // above and below, so the walk itself crosses none of their cells.
        var b = Build(tunnel);
        using var h = b.H;
        h.Input.Press(Key.D);
        h.RunUntil(() => b.Player.Transform.Position.X > 9.5f, 60 * 6, "the digger at the tunnel's end");
        h.Input.Release(Key.D);
        // The key is up by now; the extra time lets the last gems finish being collected.
        h.StepSeconds(1.5f);
        var gems = h.Runtime.Scenes.FindObjectsOfType<GemManager>(includeInactive: true);
        // The count comes first because the check on all gems would pass on an empty list. A null
        // HasBeenCollected fails that check too.
        Assert.Equal(8, gems.Length);
        Assert.All(gems, g => Assert.True(g.HasBeenCollected?.Value, $"{g.SceneObject.Name} was left on the floor"));
    }

    [Fact]
    public void A_gem_inside_a_dirt_cube_stays_hidden_in_it_as_it_spins_and_bobs()
    {
        const string level = """
            level Hidden
            tile Start
              at 0 0
              open
              dirt
                .000
              pieces
                @gGB
              legend
                B biggem burst=2
            """;
        var b = Build(level);
        using var _ = b.H;
        // The cube bounds are read once, before the frames run, and serve as fixed boxes for the
        // moving shapes.
        var cubes = b.H.Runtime.Scenes.FindObjectsOfType<Voxel>().Select(v => v.GetComponent<MeshRenderer>()!.WorldBounds).ToArray();
        // Each gem is paired with the one cube that contains its position, and Single throws if
        // there is none or more than one. The shape measured is the gem's first child, so that
        // child must carry the renderer.
        var shapes = b.H.Runtime.Scenes.FindObjectsOfType<GemManager>()
            .Select(g => (g.SceneObject.Name, Shape: g.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!, Cube: cubes.Single(c => c.Contains(g.Transform.Position))))
            .ToArray();
        Assert.Equal(3, shapes.Length);
        // a full turn of the spin and more than one bob
        for (var frame = 0; frame < 260; frame++)
        {
            b.H.Step();
            foreach (var (name, shape, cube) in shapes)
            {
                var seen = shape.WorldBounds;
                // The top and the four sides are compared, using the bounds of the shape as it is
                // turned in that frame.
                Assert.True(seen.Max.Y <= cube.Max.Y && seen.Min.X >= cube.Min.X && seen.Max.X <= cube.Max.X && seen.Min.Z >= cube.Min.Z && seen.Max.Z <= cube.Max.Z,
                    $"{name} at frame {frame} reaches {seen.Min}..{seen.Max}, out of its cube {cube.Min}..{cube.Max}");
            }
        }
    }
}
