/*
 * Checks two object pools, one from Corvane.ZuntUtils and one from Delvrun, on a bare runtime with
 * an empty scene. A pool is filled from its definitions when its object is switched on, and copies
 * are then fetched through the static GetObject. Switching a copy off gives it back to the stock
 * at once, while its return under the pool's transform follows a tenth of a second later, so tests
 * step the runtime to see it. Log messages are collected in a list, which the tests read for
 * errors and reports.
 */
using System.Numerics;
using Engine;
using Definition = Corvane.ZuntUtils.ObjectDefinition;
using GameDefinition = Delvrun.ObjectDefinition;
using GamePool = Delvrun.ObjectPool;
using Pool = Corvane.ZuntUtils.ObjectPool;

namespace Game.Tests.Utils;

/// <summary>
/// The runtime and scene are made afresh for each test and disposed after it, as the pools are
/// reached through static methods.
/// </summary>
public class ObjectPoolTests : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly Scene scene;
    /// <summary>
    /// Holds the text of each logged message in order. Some tests compare the whole list, so an
    /// extra message would fail them.
    /// </summary>
    private readonly List<string> lines = [];

    public ObjectPoolTests()
    {
        runtime = new EngineRuntime();
        runtime.Log.MessageLogged += m => lines.Add(m.Text);
        runtime.Scenes.Register("S", 0, _ => { });
        scene = runtime.Scenes.LoadImmediately("S");
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Counts its own Awake calls, which shows whether a copy has ever been active.
    /// </summary>
    public sealed class Wakes : Behaviour
    {
        public int awakes;
        protected override void Awake() => awakes++;
    }

    private static SceneObject Template(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<Wakes>();
        return t;
    }

    /// <summary>
    /// Puts a utility pool with these definitions in the scene and switches it on, so its stock is
    /// ready on return.
    /// </summary>
    private Pool UtilityPool(params Definition[] defs)
    {
        var so = scene.CreateObject("Pool");
        // The object is off while the component is added, so the pool doesn't wake until its
        // definitions are set. Adding it to an active object would wake it with none.
        so.SetActive(false);
        var pool = so.AddComponent<Pool>();
        pool.objects = defs;
        so.SetActive(true);
        return pool;
    }

    /// <summary>
    /// Needs the same order as UtilityPool: switch off, add the component, set the definitions,
    /// switch on.
    /// </summary>
    private GamePool GamePoolOf(params GameDefinition[] defs)
    {
        var so = scene.CreateObject("GamePool");
        so.SetActive(false);
        var pool = so.AddComponent<GamePool>();
        pool.objects = defs;
        so.SetActive(true);
        return pool;
    }

    [Fact]
    public void Prewarmed_copies_are_inactive_unwoken_children_named_by_id()
    {
        var pool = UtilityPool(new Definition { id = "Coin", go = Template("coin template"), qty = 3 });
        var stock = pool.Pool["Coin"];
        Assert.Equal(3, stock.Count);
        Assert.All(stock, c =>
        {
            // The copy takes the definition's id, not the template's own name, "coin template".
            Assert.Equal("Coin", c.Name);
            Assert.False(c.ActiveSelf);
            Assert.Same(pool.Transform, c.Transform.Parent);
            // Prewarming must not activate a copy even briefly, or its Awake would have run
            // already.
            Assert.Equal(0, c.GetComponent<Wakes>()!.awakes);
            Assert.NotNull(c.GetComponent<Corvane.ZuntUtils.PoolObjectDeactivationCaller>());
        });
    }

    [Fact]
    public void Given_back_copies_are_reused_first_in_first_out_and_reparented_after_a_tenth_of_a_second()
    {
        UtilityPool(new Definition { id = "Coin", go = Template("t"), qty = 2 });
        var a = Pool.GetObject("Coin", new Vector3(1, 2, 3))!;
        var b = Pool.GetObject("Coin", Vector3.Zero)!;
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(1, a.GetComponent<Wakes>()!.awakes);

        // Moves the copy out from under the pool, so finding it there later proves that the pool
        // put it back.
        a.Transform.SetParent(null);
        a.SetActive(false);
        b.SetActive(false);
        // The copy given back first comes out first, and no frame has to pass before it can be
        // reused.
        Assert.Same(a, Pool.GetObject("Coin", new Vector3(5, 0, 0)));
        Assert.Same(b, Pool.GetObject("Coin", Vector3.Zero));

        // handed out again within the wait: still reparented under the pool, keeping its world position
        runtime.Step(0.05f);
        // With the step before it, this makes 0.11 s since the copy was given back, just past the
        // tenth of a second.
        runtime.Step(0.06f);
        Assert.Equal("Pool", a.Transform.Parent?.Name);
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.Position);
    }

    [Fact]
    public void Copies_given_back_at_different_times_are_each_reparented_at_their_own_time_and_not_while_the_pool_is_off()
    {
        var pool = UtilityPool(new Definition { id = "Coin", go = Template("t"), qty = 3 });
        var a = Pool.GetObject("Coin", Vector3.Zero)!;
        var b = Pool.GetObject("Coin", Vector3.Zero)!;
        var c = Pool.GetObject("Coin", Vector3.Zero)!;
        foreach (var o in new[] { a, b, c }) o.Transform.SetParent(null);

        a.SetActive(false);
        // The copies are given back 0.06 s apart. After the second step a has waited 0.12 s and b
        // only 0.06 s, so only a is back under the pool; one more step brings b to 0.12 s.
        runtime.Step(0.06f);
        b.SetActive(false);
        runtime.Step(0.06f);
        Assert.Same(pool.Transform, a.Transform.Parent);
        Assert.Null(b.Transform.Parent);
        runtime.Step(0.06f);
        Assert.Same(pool.Transform, b.Transform.Parent);

        // the wait ends with the pool switched off, as a routine on it would: the copy stays where it was
        c.SetActive(false);
        pool.SceneObject.SetActive(false);
        // Longer than the whole wait, so it runs out while the pool is off. Switching the pool on
        // again must not make up for it.
        runtime.Step(0.2f);
        pool.SceneObject.SetActive(true);
        runtime.Step(0.2f);
        Assert.Null(c.Transform.Parent);
        // and the pool parents what it is given after that
        var d = Pool.GetObject("Coin", Vector3.Zero)!;
        d.Transform.SetParent(null);
        d.SetActive(false);
        runtime.Step(0.2f);
        runtime.Step(0.01f);
        Assert.Same(pool.Transform, d.Transform.Parent);
    }

    [Fact]
    public void An_empty_stock_grows_at_the_scene_root_and_counts_each_growth_in_the_report()
    {
        var coin = new Definition { id = "Coin", go = Template("t"), qty = 0 };
        var gem = new Definition { id = "Gem", go = Template("g"), qty = 1 };
        var pool = UtilityPool(coin, gem);
        // The stock starts at zero and nothing is given back, so each of the three calls has to
        // make a new copy.
        for (var i = 0; i < 3; i++)
        {
            var c = Pool.GetObject("Coin", new Vector3(i, 0, 0))!;
            Assert.Null(c.Transform.Parent);
            Assert.Equal("Coin", c.Name);
        }
        // Served from the one prewarmed copy, so Gem's growth count stays at zero.
        Pool.GetObject("Gem", Vector3.Zero);
        Assert.Equal((3, 0), (coin.instantiations, gem.instantiations));

        pool.SceneObject.Destroy();
        // The report is written when the pool is destroyed, so a frame is run before the log is
        // read.
        runtime.Step(0.02f);
        Assert.Contains("[ObjectPool] Instantiations: Coin = 3, Gem = 0", lines);
    }

    [Fact]
    public void Unknown_names_give_null_and_only_the_utility_pool_logs_them()
    {
        UtilityPool();
        GamePoolOf(new GameDefinition { id = "Footprint", go = Template("f"), qty = 1 });
        Assert.Null(Pool.GetObject("Nope", Vector3.Zero));
        Assert.Null(Pool.GetObject("", Vector3.Zero));
        Assert.Equal(["There is not an Object of name Nope in pool.", "There is not an Object of name <empty> in pool."], lines);
        // Cleared so that the next check sees only what the game pool logs.
        lines.Clear();
        Assert.Null(GamePool.GetObject("Nope", Vector3.Zero));
        Assert.Empty(lines);
        Assert.NotNull(GamePool.GetObject("Footprint", Vector3.Zero));
    }

    [Fact]
    public void Each_pool_takes_back_only_its_own_copies()
    {
        // Both pools use the id Coin, so a give-back matched by name alone could land in the wrong
        // stock.
        var pool = UtilityPool(new Definition { id = "Coin", go = Template("c"), qty = 1 });
        var game = GamePoolOf(new GameDefinition { id = "Coin", go = Template("c"), qty = 1 });
        var fromGame = GamePool.GetObject("Coin", Vector3.Zero)!;
        fromGame.SetActive(false);
        Assert.Contains(fromGame, game.Pool["Coin"]);
        Assert.DoesNotContain(fromGame, pool.Pool["Coin"]);
    }

    [Fact]
    public void A_second_pool_destroys_itself_without_prewarming()
    {
        UtilityPool(new Definition { id = "Coin", go = Template("c"), qty = 1 });
        var second = UtilityPool(new Definition { id = "Gem", go = Template("g"), qty = 2 });
        // The stock is empty as soon as the second pool is switched on, though its object is
        // destroyed only once a frame has run.
        Assert.Empty(second.Pool);
        runtime.Step(0.02f);
        Assert.True(second.SceneObject.IsDestroyed);
        // The call is still answered by the first pool, which has no Gem.
        Assert.Null(Pool.GetObject("Gem", Vector3.Zero));
    }

    [Fact]
    public void Give_back_edge_cases_leave_the_stock_as_it_should_be()
    {
        var pool = UtilityPool(new Definition { id = "Coin", go = Template("c"), qty = 1 });

        // handed out inactive and never activated: deactivating again is no give-back
        var silent = Pool.GetObject("Coin", Vector3.Zero, Quaternion.Identity, false)!;
        silent.SetActive(false);
        Assert.Empty(pool.Pool["Coin"]);

        // giving back twice keeps one entry
        var twice = Pool.GetObject("Coin", Vector3.Zero)!;
        twice.SetActive(false);
        twice.SetActive(true);
        twice.SetActive(false);
        Assert.Single(pool.Pool["Coin"]);

        // with the pool's object inactive nothing is taken back
        var outside = Pool.GetObject("Coin", Vector3.Zero)!;
        // A copy parented under the pool would go inactive along with it, so it is detached and
        // the switch-off below is its own.
        outside.Transform.SetParent(null);
        pool.SceneObject.SetActive(false);
        outside.SetActive(false);
        Assert.Empty(pool.Pool["Coin"]);
    }

    [Fact]
    public void A_duplicate_id_stops_registration_with_an_error()
    {
        var pool = UtilityPool(
            new Definition { id = "A", go = Template("a"), qty = 1 },
            new Definition { id = "A", go = Template("a2"), qty = 1 },
            new Definition { id = "B", go = Template("b"), qty = 1 });
        // The first A is kept, and registration stops at the second, so B is never reached even
        // though its id is unique.
        Assert.Equal(["A"], pool.Pool.Keys);
        Assert.Contains(lines, l => l.Contains("same key") && l.Contains("A"));
    }

    [Fact]
    public void Copies_of_canvas_definitions_live_under_the_canvas_container()
    {
        var canvas = scene.CreateObject("Canvas");
        // Built by hand because the canvas container, like the definitions, must be set before the
        // pool is switched on, and UtilityPool has no step for it.
        var so = scene.CreateObject("Pool");
        so.SetActive(false);
        var pool = so.AddComponent<Pool>();
        pool.canvasObjectPool = canvas.Transform;
        pool.objects = [new Definition { id = "Icon", go = Template("i"), qty = 2, isCanvasObject = true }];
        so.SetActive(true);
        Assert.All(pool.Pool["Icon"], c => Assert.Same(canvas.Transform, c.Transform.Parent));
    }
}
