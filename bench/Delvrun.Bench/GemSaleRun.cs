/*
 * Builds a small headless world, sells the same number of gems in it twice, and checks that the
 * second sale creates nothing new. Run parses the arguments, lets Warm play a throwaway sale, and
 * gets the world from Build as a Sale that the other helpers read. SellAll steps the engine until
 * the converter is idle, collecting frame times, allocations and the peak of flying visuals. The
 * counts taken between the two sales are the baseline, so the order of calls in Run decides what
 * counts as growth.
 */
using System.Diagnostics;
using System.Numerics;
using Corvane.Bank;
using Delvrun;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// Sells 500 gems at once at a gem buyer, headless at 1/60 s frames: the peak number of pooled visuals in the air,
/// the objects made once the pool is warm, and the cost of a frame during the sale.
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames gem-sale [gems] [prewarm] [sqlite]`; with "sqlite" the
/// currencies write (and flush at every landing) to the real store in a temporary folder instead of memory.
/// </summary>
public static class GemSaleRun
{
    /// <summary>
    /// FrameRuns finds this method by reflection under this exact name, and only while it is public
    /// and static; otherwise the run silently drops out of the list.
    /// </summary>
    public static void RegisterFrameRun() => FrameRuns.Runs["gem-sale"] = Run;

    private sealed class Sale
    {
        public required EngineRuntime Runtime;
        public required Scene Scene;
        public required Currency Gems;
        public required Currency Coins;
        public required GemsBuyerManager Buyer;
        public required CurrencyConverter Converter;
        public required ObjectPool Pool;
        public required SceneObject GemTemplate;
        public required SceneObject CoinTemplate;
    }

    private static Sale Build(int prewarm, string? sqliteFolder = null)
    {
        var log = new Log();
        IPreferenceStore store = sqliteFolder == null ? new MemoryPreferenceStore() : new SqlitePreferenceStore(Path.Combine(sqliteFolder, "prefs.db"), log);
        var runtime = new EngineRuntime(store, log);
        runtime.Scenes.Register("Sale", 0, _ => { });
        var scene = runtime.Scenes.LoadImmediately("Sale");
        var registry = DataAsset.Create<Currencies>("Currencies");
        registry.Bind(runtime);
        Currency Make(string name)
        {
            var c = DataAsset.Create<Currency>(name);
            c.Initialize(registry, 0);
            c.Bind(runtime);
            registry.AddCurrencyToList(c);
            return c;
        }
        var inventory = DataAsset.Create<InventorySO>("Inventory");
        inventory.Gems = Make("Gems");
        inventory.Coins = Make("Coins");
        inventory.Bind(runtime);

        var gem = SceneObject.CreateTemplate("GemVisual");
        gem.AddComponent<Rigidbody>();
        var coin = SceneObject.CreateTemplate("CoinVisual");
        coin.AddComponent<Rigidbody>();
        var poolSo = scene.CreateObject("Pool");
        // The object is inactive while its component is set up, so the pool already has both
        // definitions when it is activated. The player and the buyer below are built in the same
        // order.
        poolSo.SetActive(false);
        var pool = poolSo.AddComponent<ObjectPool>();
        // Each id must equal its template's name, because Flying uses that name to find both the
        // definition and the list of waiting copies.
        pool.objects =
        [
            new ObjectDefinition { id = gem.Name, go = gem, qty = prewarm },
            new ObjectDefinition { id = coin.Name, go = coin, qty = prewarm },
        ];
        poolSo.SetActive(true);

        var player = scene.CreateObject("Player");
        player.SetActive(false);
        player.AddComponent<PlayerInventoryManager>().Inventory = inventory;
        player.SetActive(true);

        var buyerSo = scene.CreateObject("GemBuyer");
        buyerSo.Transform.Position = new Vector3(4, 0, 0);
        buyerSo.SetActive(false);
        var converter = buyerSo.AddComponent<CurrencyConverter>();
        converter.fromCurrencyObj = gem;
        converter.toCurrencyObj = coin;
        var buyer = buyerSo.AddComponent<GemsBuyerManager>();
        buyer.coinSpawnPos = buyerSo.Transform;
        buyerSo.SetActive(true);
        runtime.Step(1f / 60);
        return new Sale
        {
            Runtime = runtime,
            Scene = scene,
            Gems = inventory.Gems,
            Coins = inventory.Coins,
            Buyer = buyer,
            Converter = converter,
            Pool = pool,
            GemTemplate = gem,
            CoinTemplate = coin,
        };
    }

    /// <summary>
    /// Copies in use are those made up front plus those made later, less those waiting in the pool.
    /// With qty 16, 4 later instantiations and 5 waiting, 16 + 4 - 5 = 15 are out. Throws if no
    /// definition carries the template's name.
    /// </summary>
    private static int Flying(Sale s, SceneObject template)
    {
        var def = s.Pool.objects.First(d => d.id == template.Name);
        return def.qty + def.instantiations - s.Pool.Pool[template.Name].Count;
    }

    /// <summary>
    /// A running total since the pool was built, so one sale's growth is the difference between two
    /// readings.
    /// </summary>
    private static int Made(Sale s) => s.Pool.objects.Sum(d => d.instantiations);

    private static int SceneObjects(Sale s) => s.Scene.AllObjects().Count();

    private static int Components(Sale s) => s.Scene.AllObjects().Sum(o => o.Components.Count);

    private static (int Peak, List<double> FrameMs, long Bytes) SellAll(Sale s, int gems)
    {
        // The gems are credited and the list is sized before the byte counter is read, so neither
        // shows in the allocation figure. The counter covers this thread only.
        s.Gems.Gain(gems);
        var frames = new List<double>(2000);
        var peak = 0;
        var clock = new Stopwatch();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        s.Buyer.PlayerEntered();
        while (s.Converter.IsBusy)
        {
            clock.Restart();
            s.Runtime.Step(1f / 60);
            clock.Stop();
            frames.Add(clock.Elapsed.TotalMilliseconds);
            // Sampled after the clock stops, so counting does not lengthen the frame. Both visuals
            // are added within the same frame: 30 gems and 12 coins out together give 42, not the
            // sum of two separate peaks.
            peak = Math.Max(peak, Flying(s, s.GemTemplate) + Flying(s, s.CoinTemplate));
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Half a second of game time, neither timed nor counted, so the next sale and the object
        // counts start from a settled pool.
        for (var i = 0; i < 30; i++) s.Runtime.Step(1f / 60); // the last returns reach their parent
        return (peak, frames, bytes);
    }

    private static int Run(string[] args)
    {
        // Arguments go by position, so "sqlite" is recognised only in third place, after both
        // numbers, as in `500 16 sqlite`. Text that is not a number throws here.
        var gems = args.Length > 0 ? int.Parse(args[0]) : 500;
        var prewarm = args.Length > 1 ? int.Parse(args[1]) : 16;
        var folder = args.Length > 2 && args[2] == "sqlite" ? Directory.CreateTempSubdirectory("delvrun-gem-sale").FullName : null;
        // The constructor does all the work and disposes its own runtime, so the warm-up world is
        // gone before the measured one is built.
        using var _ = new Warm();
        var s = Build(prewarm, folder);
        try
        {
            var first = SellAll(s, gems);
            // Baselines after the first sale, which is allowed to grow the pool; the subtractions
            // below leave only what the second sale added.
            var madeWarm = Made(s);
            var objectsWarm = SceneObjects(s);
            var componentsWarm = Components(s);
            var second = SellAll(s, gems);
            var made = Made(s) - madeWarm;
            var objects = SceneObjects(s) - objectsWarm;
            var components = Components(s) - componentsWarm;
            Console.WriteLine($"gem sale: {gems} gems, pool pre-warmed with {prewarm} of each visual, store {(folder == null ? "in memory" : "SQLite")}");
            Console.WriteLine($"  first sale (warming): grew the pool by {madeWarm} copies; peak in the air {first.Peak}; {Describe(first.FrameMs)}");
            Console.WriteLine($"  warm sale: peak pooled visuals in the air {second.Peak}; copies made {made}; scene objects added {objects}; components added {components}");
            Console.WriteLine($"  warm sale frames: {Describe(second.FrameMs)}; allocated {second.Bytes / 1024.0:F0} KiB ({second.Bytes / (double)second.FrameMs.Count:F0} B a frame)");
            Console.WriteLine($"  end: gems {s.Gems.CurrentValue}, coins {s.Coins.CurrentValue}");
            // The exit code makes the run usable as a check: a single copy, scene object or
            // component added by the warm sale gives 1.
            return made == 0 && objects == 0 && components == 0 ? 0 : 1;
        }
        finally
        {
            // The runtime goes before the folder, because its store works on a database file in
            // there.
            s.Runtime.Dispose();
            if (folder != null) Directory.Delete(folder, true);
        }
    }

    private static string Describe(List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        // Takes the sample at the truncated index q * n, capped at the last. With 10 frames the
        // median is index 5, the sixth smallest, and both p95 and p99 land on index 9. Needs at
        // least one frame, since Average throws on an empty list.
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return $"{ms.Count} frames, mean {ms.Average():F3} ms, median {P(0.5):F3} ms, p95 {P(0.95):F3} ms, p99 {P(0.99):F3} ms, max {sorted[^1]:F3} ms";
    }

    /// <summary>Runs the sale once untimed so the JIT has compiled the paths before the measured runs.</summary>
    private sealed class Warm : IDisposable
    {
        public Warm()
        {
            // No folder is passed, so this sale uses the in-memory store even when the measured
            // one writes to SQLite.
            var s = Build(4);
            SellAll(s, 50);
            s.Runtime.Dispose();
        }

        public void Dispose() { }
    }
}
