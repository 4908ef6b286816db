/*
 * Writes the text of a large generated level and measures play on it, headless or in a window,
 * through two runs entered in FrameRuns. Both runs call Boot, which registers the game's scenes
 * and leaves an empty scene active, and only then load the big level. Headless steps the runtime
 * itself at a fixed 1/60 s and sorts the frame times by what the autoplay did. Windowed leaves the
 * stepping to the window host and works from the times at which frames ended. Both finish through
 * RunReport's fields, Cubes and the percentile Print.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Delvrun.Content.Levels;
using Engine;
using Engine.Raylib;

namespace Delvrun.Bench;

/// <summary>
/// The largest level (five tiles of 40 x 42 cells, 8,400 dirt cubes with gems in them) played by the autoplay through
/// the game's own scene registration.
/// Headless, the cost of each frame while the autoplay digs, sells and buys:
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames big-level [frames]`.
/// In a window at 1280x720 with the HUD, particles, footprints and the player, frames per second:
/// `xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet run -c Release --project bench/Delvrun.Bench -- frames big-level-window [frames]`.
/// </summary>
public static class BigLevelRun
{
    /// <summary>
    /// Both runs load the level by this name, and Windowed also compares the active scene's name
    /// with it to see when loading is over. LevelText spells the same words out in its first line,
    /// so a rename has to touch both.
    /// </summary>
    public const string LevelName = "Big Dig";
    private const int TileWidth = 40;
    private const int TileDepth = 42;

    public static void RegisterFrameRun()
    {
        FrameRuns.Runs["big-level"] = Headless;
        FrameRuns.Runs["big-level-window"] = Windowed;
    }

    /// <summary>The level file: an open start tile with the gem buyer, then four tiles to buy, each full of dirt.</summary>
    public static string LevelText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("level Big Dig");
        // Tiles sit one empty cell apart: Start fills z 0 to 41, so North begins at TileDepth + 1
        // = 43, and East begins at x 41. Each tile names only the next as its neighbour, which
        // makes a chain from Start to West with rising prices.
        Tile(sb, "Start", 0, 0, open: true, price: 0, neighbours: "North", buypad: null, start: true);
        Tile(sb, "North", 0, TileDepth + 1, open: false, price: 40, neighbours: "East", buypad: null, start: false);
        Tile(sb, "East", TileWidth + 1, TileDepth + 1, open: false, price: 80, neighbours: "Far", buypad: "-1 20", start: false);
        Tile(sb, "Far", TileWidth + 1, 2 * (TileDepth + 1), open: false, price: 120, neighbours: "West", buypad: null, start: false);
        Tile(sb, "West", 0, 2 * (TileDepth + 1), open: false, price: 160, neighbours: "", buypad: $"{TileWidth} 20", start: false);
        return sb.ToString();
    }

    /// <summary>
    /// Appends one tile block: header, a dirt map, a map of pieces and, for the start tile, the
    /// legend of its symbols. The two maps must cover the same cells in the same order, since both
    /// lean on Clear to agree on which cells are open ground.
    /// </summary>
    private static void Tile(StringBuilder sb, string name, int x, int z, bool open, int price, string neighbours, string? buypad, bool start)
    {
        sb.AppendLine(CultureInfo.InvariantCulture, $"tile {name}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"  at {x} {z}");
        if (open) sb.AppendLine("  open");
        else sb.AppendLine(CultureInfo.InvariantCulture, $"  price {price}");
        if (neighbours.Length > 0) sb.AppendLine("  neighbours " + neighbours);
        if (buypad != null) sb.AppendLine("  buypad " + buypad);
        // For the start tile the clearing is centred on column 20, so Clear opens columns 17 to 23
        // of rows 0 to 5, 42 cells. The centre of -10 puts the clearing outside the map of the
        // other tiles, whose columns start at 0, and they stay full.
        var camp = start ? (X: TileWidth / 2, Z: 2) : (X: -10, Z: -10);
        bool Clear(int cx, int cz) => Math.Abs(cx - camp.X) <= 3 && cz >= 0 && cz <= 5;
        sb.AppendLine("  dirt");
        // Rows are written from the highest down, so the last line of the map is row 0, the edge
        // at the tile's own z.
        for (var row = TileDepth - 1; row >= 0; row--)
        {
            sb.Append("    ");
            // Digits alternate in patches of 10 columns by 14 rows: column 25, row 30 gives 2 + 2
            // = 4, so '0', while column 35 of that row gives 5, so '1'.
            for (var cx = 0; cx < TileWidth; cx++)
                sb.Append(Clear(cx, row) ? '.' : (char)('0' + (cx / 10 + row / 14) % 2));
            sb.AppendLine();
        }
        sb.AppendLine("  pieces");
        for (var row = TileDepth - 1; row >= 0; row--)
        {
            sb.Append("    ");
            for (var cx = 0; cx < TileWidth; cx++)
            {
                // The first match wins. The start tile's three special pieces stand at (20, 1),
                // (18, 4) and (22, 4), all inside the clearing. Gems go only where there is dirt,
                // one in 29 columns of a row: in row 5, column 2 gives 14 + 15 = 29, and the next
                // is column 31.
                var piece = '.';
                if (start && cx == camp.X && row == 1) piece = '@';
                else if (start && cx == camp.X - 2 && row == 4) piece = '$';
                else if (start && cx == camp.X + 2 && row == 4) piece = 's';
                else if (!Clear(cx, row) && (cx * 7 + row * 3) % 29 == 0) piece = 'g';
                sb.Append(piece);
            }
            sb.AppendLine();
        }
        if (start)
        {
            sb.AppendLine("  legend");
            sb.AppendLine("    $ gembuyer rate=3");
            sb.AppendLine("    s shovel level=1");
        }
    }

    /// <summary>
    /// A content folder with the game's data and the big level beside the shipped ones: the one of this checkout (a
    /// folder shared by all checkouts kept a link to whichever made it first, even once that checkout was gone).
    /// </summary>
    private static string ContentFolder() => LevelLoadRun.ContentFolder();

    /// <summary>
    /// Walks up from the folder of the running program until a parent holds content/data, so it
    /// works from any build output depth below the checkout. Throws when the root is reached
    /// without a match.
    /// </summary>
    internal static string FindData()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var data = Path.Combine(dir.FullName, "content", "data");
            if (Directory.Exists(data)) return data;
        }
        throw new DirectoryNotFoundException("content/data not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Returns a runtime with the empty scene active and the big level registered but not loaded;
    /// the caller disposes it. Log texts are gathered in lines from before the scenes are
    /// registered, and Headless later picks the purchases out of them.
    /// </summary>
    private static EngineRuntime Boot(List<string> lines, bool autoplay = true)
    {
        var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 5);
        runtime.Application.ContentPath = ContentFolder();
        runtime.Application.TargetFrameRate = 0;
        // as the game's executable has it
        runtime.Scenes.CollectAroundLoads = true;
        runtime.Log.MessageLogged += m => lines.Add(m.Text);
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions { Autoplay = autoplay });
        runtime.Scenes.Register("empty", -1, s => s.CreateObject("Camera").AddComponent<Camera>());
        runtime.Scenes.LoadImmediately("empty");
        return runtime;
    }

    /// <summary>Loads the big level as the game does (built over frames) and says what its frames cost.</summary>
    private static void Load(EngineRuntime runtime)
    {
        var clock = Stopwatch.StartNew();
        // A clock that is already set is kept. Otherwise the runtime gets real elapsed seconds,
        // and the stopwatch lives on in the lambda after this method returns.
        runtime.Time.Clock ??= () => clock.Elapsed.TotalSeconds;
        var frame = new Stopwatch();
        var times = new List<double>();
        var op = runtime.Scenes.LoadSceneAsync(LevelName)!;
        while (!op.IsDone)
        {
            frame.Restart();
            runtime.Step(1f / 60f);
            times.Add(frame.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"big level loaded over {times.Count} frames: max {times.Max():F1} ms, {times.Sum():F1} ms in all");
    }

    /// <summary>
    /// Inactive voxels count too, because the dirt of tiles not yet bought sleeps. A voxel without
    /// a HasBeenDestroyed value counts as standing, since null differs from true.
    /// </summary>
    private static int Cubes(EngineRuntime runtime) =>
        runtime.Scenes.FindObjectsOfType<Voxel>(includeInactive: true).Count(v => !v.SceneObject.IsPendingDestroy && v.HasBeenDestroyed?.Value != true);

    /// <summary>
    /// The frame count, if any argument is given, must come first: it is parsed strictly, so `idle`
    /// or `spikes` can only follow a number. The result is 0 whatever the times are; this run
    /// reports and sets no limit.
    /// </summary>
    private static int Headless(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
        var lines = new List<string>();
        var load = Stopwatch.StartNew();
        var idle = args.Contains("idle");
        using var runtime = Boot(lines, autoplay: !idle);
        Load(runtime);
        runtime.Step(1f / 60f);
        var cubes = Cubes(runtime);
        var objects = runtime.Scenes.Active.AllObjects().Count();
        Console.WriteLine($"big level{(idle ? " (player standing)" : "")}: built and first frame in {load.Elapsed.TotalMilliseconds:F0} ms, {cubes} cubes, {objects} objects ({(double)objects / cubes:F2} per cube, every other object included)");
        var times = new double[frames];
        var clock = new Stopwatch();
        var autoplay = runtime.Scenes.FindObjectOfType<Autoplay>();
        var tally = runtime.Services.Get<AutoplayReport>();
        var planFrames = new List<double>();
        var digFrames = new List<double>();
        var otherFrames = new List<double>();
        var openingFrames = new List<double>();
        // The field is a getter, called again after each frame; a changed value is how the loop
        // notices a purchase.
        var tilesField = RunReport.Of(runtime).Fields["tilesBought"];
        var tiles = tilesField();
        var openingLeft = 0;
        // the autoplay's own Update, timed apart from the rest of its frame, and the path search it did
        var updates = new List<double>(frames);
        // One stopwatch serves all updates: UpdateBegins restarts it and UpdateEnds reads it, so
        // the two must come in pairs. The list has room for one update a frame from the start, so
        // that it need not grow inside a timed step.
        var update = new Stopwatch();
        var searched = 0;
        if (autoplay != null)
        {
            autoplay.UpdateBegins = update.Restart;
            autoplay.UpdateEnds = () =>
            {
                updates.Add(update.Elapsed.TotalMilliseconds);
                searched = Math.Max(searched, autoplay.SearchedLastUpdate);
            };
        }
        for (var i = 0; i < frames; i++)
        {
            // Counters are read before the step and compared after it. Each frame lands in exactly
            // one of three lists, and a plan outranks a dig: a frame that did both is counted as a
            // plan. Without an autoplay the plan counter stays 0.
            var plans = autoplay?.Plans ?? 0;
            var dug = tally?.CubesDug ?? 0;
            clock.Restart();
            runtime.Step(1f / 60f);
            times[i] = clock.Elapsed.TotalMilliseconds;
            if ((autoplay?.Plans ?? 0) != plans) planFrames.Add(times[i]);
            else if ((tally?.CubesDug ?? 0) != dug) digFrames.Add(times[i]);
            else otherFrames.Add(times[i]);
            var nowTiles = tilesField();
            if (!Equals(nowTiles, tiles))
            {
                tiles = nowTiles;
                openingLeft = 30;
            }
            // The frame of the purchase is itself the first of the 30, and another purchase within
            // them starts the count again. These frames also stay in their plan, dig or other
            // list.
            if (openingLeft-- > 0) openingFrames.Add(times[i]);
            if (times[i] > 4 && args.Contains("spikes")) Console.WriteLine($"    frame {i}: {times[i]:F2} ms while {autoplay?.Doing}, gc0 {GC.CollectionCount(0)} gc1 {GC.CollectionCount(1)} gc2 {GC.CollectionCount(2)}");
        }
        var report = RunReport.Of(runtime).Fields;
        Console.WriteLine($"  {frames} frames ({frames / 60f:F0} game seconds): cubes dug {report["cubesDug"]()}, tiles {report["tilesBought"]()}/{report["tilesTotal"]()}, coins {report["coins"]()}");
        Print("  frame", times);
        if (planFrames.Count > 0) Print($"  {planFrames.Count} frames with a plan", [.. planFrames]);
        if (digFrames.Count > 0) Print($"  {digFrames.Count} frames with a dig", [.. digFrames]);
        if (otherFrames.Count > 0) Print($"  {otherFrames.Count} other frames", [.. otherFrames]);
        if (updates.Count > 0) Print($"  autoplay Update (at most {searched} cells searched in one)", [.. updates]);
        if (openingFrames.Count > 0) Print($"  {openingFrames.Count} frames from a purchase on (tile openings, half a second each)", [.. openingFrames]);
        foreach (var line in lines.Where(l => l.StartsWith("autoplay: bought", StringComparison.Ordinal))) Console.WriteLine("  " + line);
        // the baseline beside the openings: a tile still locked opened all at once, as a purchase used to do
        var locked = runtime.Scenes.FindObjectsOfType<MazeManager>(includeInactive: true)
            .FirstOrDefault(m => !m.isEnabled && m.Transform.ChildCount > 1 && !m.Transform.GetChild(1).SceneObject.ActiveSelf);
        // Skipped when every tile has been bought. It runs after the report is printed, so forcing
        // a tile open does not disturb the figures above.
        if (locked != null)
        {
            // its dirt sleeps until a purchase wakes it: woken here too, to open it all in one frame
            foreach (var chunk in locked.DirtChunks) chunk.DirtChunk?.SceneObject.SetActive(true);
            // Started after the chunks are switched on, so the first figure covers only the
            // activation of the tile and the step that follows.
            clock.Restart();
            locked.Transform.GetChild(1).SceneObject.SetActive(true);
            runtime.Step(1f / 60f);
            var first = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            runtime.Step(1f / 60f);
            Console.WriteLine($"  baseline, {locked.Name} opened in one frame: {first:F3} ms, the next frame (its cubes start) {clock.Elapsed.TotalMilliseconds:F3} ms");
        }
        return 0;
    }

    /// <summary>
    /// Percentiles are taken by index from a sorted copy, without interpolation: of 10 values p50
    /// is the sixth smallest, and p95 and p99 are both the largest. It needs at least one value,
    /// hence the Count checks before the optional lists.
    /// </summary>
    private static void Print(string name, double[] times)
    {
        var sorted = times.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine($"{name} ms: p50 {P(0.5):F3}, p95 {P(0.95):F3}, p99 {P(0.99):F3}, max {sorted[^1]:F3}");
    }

    private static int Windowed(string[] args)
    {
        if (!Display.Available())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return 2;
        }
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1800;
        var lines = new List<string>();
        using var runtime = Boot(lines);
        runtime.Scenes.LoadScene(LevelName);
        var host = new WindowHost();
        var clock = Stopwatch.StartNew();
        var ends = new List<double>();
        // Stays -1 until the first frame end at which the big level is both active and ready, then
        // keeps that frame's number.
        var loadFrames = -1;
        host.FrameEnded += _ =>
        {
            ends.Add(clock.Elapsed.TotalMilliseconds);
            if (loadFrames < 0 && runtime.Scenes.Active.Name == LevelName && runtime.Scenes.Active.IsReady) loadFrames = ends.Count;
        };
        var code = host.Run(runtime, new HostOptions { Width = 1280, Height = 720, Frames = frames, Title = "Delvrun big level" });
        // Pairs each frame end with the one before it. With loadFrames = 5 this gives the gaps
        // from end 1 to end 6, so the first frame has no figure and the one after readiness is
        // included. If the level never became ready the list is empty and nothing is printed.
        var loading = ends.Skip(1).Take(Math.Max(0, loadFrames)).Zip(ends.Take(Math.Max(0, loadFrames)), (b, a) => b - a).ToArray();
        if (loading.Length > 0) Console.WriteLine($"big level loaded in a window over {loadFrames} frames: longest frame {loading.Max():F1} ms (drawing included), all {string.Join(" ", loading.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))}");
        // The first 60 frame ends are dropped as a warm-up, whenever the load finished; 1800 ends
        // leave 1739 intervals. At least 62 are needed for a single interval.
        var intervals = ends.Skip(61).Zip(ends.Skip(60), (b, a) => b - a).ToArray();
        var fps = intervals.Length / (intervals.Sum() / 1000);
        var report = RunReport.Of(runtime).Fields;
        Console.WriteLine($"big level in a window: {fps:F0} fps over {intervals.Length} frames; cubes dug {report["cubesDug"]()}, {Cubes(runtime)} left; "
            + $"particles live {runtime.Scenes.FindObjectsOfType<ParticleSystem>().Sum(p => p.ParticleCount)}");
        Print("  frame", intervals);
        Console.WriteLine($"  update p50 {host.Timings.Update.P50:F2} ms, draw p50 {host.Timings.Draw.P50:F2} ms, draws {host.Renderer?.DrawCallsLastFrame}, batches {host.Renderer?.StaticBatchCount}");
        return code;
    }
}
