using System.Numerics;
using Corvane.Levels;
using Corvane.Levels.States;
using Delvrun.Content.Levels;
using Engine;

namespace Delvrun;

/// <summary>
/// Plays the game by itself through the same input a person gives: it presses Space on the tap-to-play screen and
/// steers the on-screen joystick with the gamepad stick. In a level built from a level file it plans paths over the
/// level's cells (A*, dirt its shovel digs costs more, harder dirt and walls are closed), and goes, in turn, to buy
/// a tile it can pay for, to pick up a better shovel, to collect gems and open chests, to sell its gems at the gem
/// buyer, to pay what it has into a tile, and to the win collider once one is open. In a level without a file it
/// walks straight at the win collider. It plays level after level until <see cref="levelsToWin"/> are won.
/// </summary>
public class Autoplay : Behaviour
{
    private enum Job { None, Collect, Bump, Sell, Buy, Win }

    /// <summary>Levels to win before standing by.</summary>
    public int levelsToWin = int.MaxValue;

    /// <summary>Game seconds between fresh plans while walking.</summary>
    public float replanSeconds = 1.5f;

    private readonly ScriptedInput script = new();
    private int won;
    private bool tapPressed;

    private Scene? planned;
    private Scene? lookedAt;
    private float lookedAtTime;
    private LevelEvents? events;
    private TapToPlay? tapToPlay;
    private WinLevelCollider[] winColliders = [];
    private float winsFound = float.NegativeInfinity;
    private AutoplayGrid? grid;
    private AutoplayPathfinder? finder;
    private GemManager[] gems = [];
    private ShovelUpgrade[] shovels = [];
    private ChestManager[] chests = [];
    private BuyAreaManager[] pads = [];
    private GemsBuyerManager[] buyers = [];
    private AutoplayPuzzles? puzzles;
    private bool reportedAllBought;

    private Job job;
    private List<int>? path;
    private int pathPos;
    private Component? target;
    private float jobStarted;
    private float lastPlan;
    private float holdUntil;
    private float idleUntil;
    private float waitStarted;
    private int lastAmount;
    private float lastChange;
    private Vector3 lastPosition;
    private float lastMoved;
    private float backOffUntil;
    private Vector2 backOffDirection;
    private readonly Dictionary<int, float> avoidUntil = [];

    public ScriptedInput Script => script;

    /// <summary>Plans made so far (each a path search over the level).</summary>
    public int Plans { get; private set; }
    public int LevelsWon => won;

    /// <summary>The grid of the level being played, or null in a level without a file.</summary>
    public AutoplayGrid? Grid => grid;

    /// <summary>What the autoplay is doing now, for the log and tests.</summary>
    public string Doing => job.ToString();

    protected override void Awake()
    {
        SceneObject.MarkDontDestroyOnLoad();
        LevelEvents.OnWinLevel += OnWin;
    }

    protected override void OnDestroy() => LevelEvents.OnWinLevel -= OnWin;

    protected override void Start()
    {
        Runtime.Input.Source = script;
        Log.Info("autoplay: playing by itself");
    }

    private void OnWin()
    {
        if (won >= levelsToWin) return;
        won++;
        Log.Info($"autoplay: won level {LevelCounter.Number + 1}");
        if (won >= levelsToWin) Log.Info("autoplay: done, standing by");
    }

    /// <summary>Called around each Update, for a bench to time it (the game itself reads no clock).</summary>
    internal Action? UpdateBegins, UpdateEnds;

    protected override void Update()
    {
        UpdateBegins?.Invoke();
        Think();
        UpdateEnds?.Invoke();
    }

    private void Think()
    {
        script.ReleaseAll();
        budget = NodesPerUpdate;
        SearchedLastUpdate = 0;
        if (won >= levelsToWin) return;
        // a scene still loading is not played: nothing of it has started yet
        if (!Runtime.Scenes.Active.IsReady) return;
        LookAround();
        var state = events is { IsDestroyed: false } ? LevelEvents.ActualState : LevelState.STARTED;
        // a level with no tap-to-play screen is played as it stands
        if (state == LevelState.LOADED && tapToPlay is { IsDestroyed: false })
        {
            Tap();
            return;
        }
        if (state == LevelState.LOADED) state = LevelState.STARTED;
        if (state != LevelState.STARTED) return;
        var player = PlayerInventoryManager.Instance?.Transform ?? FindPlayer();
        if (player == null) return;
        if (planned != Runtime.Scenes.Active) BeginLevel();
        if (grid == null)
        {
            WalkStraightToGoal(player);
            return;
        }
        Play(player);
    }

    /// <summary>
    /// Finds the level events and the tap-to-play screen after a scene change (a search walks every object, so it is
    /// not repeated while playing), and looks again for a tap-to-play screen while the level waits for one.
    /// </summary>
    private void LookAround()
    {
        var now = Time.RealTime;
        var changed = lookedAt != Runtime.Scenes.Active || events is { IsDestroyed: true };
        var waiting = events != null && LevelEvents.ActualState == LevelState.LOADED && now - lookedAtTime > 0.25f;
        if (!changed && !waiting) return;
        lookedAt = Runtime.Scenes.Active;
        lookedAtTime = now;
        events = Runtime.Scenes.FindObjectOfType<LevelEvents>();
        tapToPlay = Runtime.Scenes.FindObjectOfType<TapToPlay>();
    }

    /// <summary>A tap is a press and a release: alternate frames while the tap-to-play screen waits.</summary>
    private void Tap()
    {
        var tap = tapToPlay;
        if (tap != null && tap.waitingForTap && tap.IsShowing && !tapPressed)
        {
            script.Press(Key.Enter); // Enter always taps, whatever key the player chose for it
            tapPressed = true;
        }
        else tapPressed = false;
    }

    private void BeginLevel()
    {
        planned = Runtime.Scenes.Active;
        grid = null;
        finder = null;
        puzzles = null;
        planStep = PlanStep.None;
        searchStep = PlanStep.None;
        ClearJob();
        reportedAllBought = false;
        winsFound = float.NegativeInfinity;
        avoidUntil.Clear();
        unreachable.Clear();
        // the level as it was built, wherever its file came from (the shipped levels, a generated one, a test's own):
        // its file and what the builder made of it, with no walk of the scene
        var built = BuiltLevelOf(planned);
        if (built == null) return;
        var pieces = LevelBuildHooks.Of(Runtime).Pieces;
        grid = new AutoplayGrid(built.Level, pieces);
        var census = built.Census;
        grid.Bind(census);
        finder = new AutoplayPathfinder(grid);
        gems = census.Of<GemManager>();
        shovels = census.Of<ShovelUpgrade>();
        chests = census.Of<ChestManager>();
        pads = census.Of<BuyAreaManager>();
        buyers = census.Of<GemsBuyerManager>();
        puzzles = new AutoplayPuzzles(grid, Runtime, census);
        winColliders = census.Of<WinLevelCollider>();
        // the plans' lists and maps get their room now, with the level: a plan in play grows none of them
        var targets = gems.Length + shovels.Length + chests.Length + pads.Length + buyers.Length + winColliders.Length + puzzles.Pieces;
        cells.EnsureCapacity(targets);
        owners.EnsureCapacity(targets);
        avoidUntil.EnsureCapacity(RoomForAvoids);
        grid.Avoid.EnsureCapacity(RoomForAvoids);
        expired.EnsureCapacity(RoomForAvoids);
        unreachable.EnsureCapacity(RoomForUnreachable);
        Scratch<BuyAreaManager>().EnsureCapacity(pads.Length);
        Scratch<ShovelUpgrade>().EnsureCapacity(shovels.Length);
        Scratch<GemManager>().EnsureCapacity(gems.Length);
        Scratch<ChestManager>().EnsureCapacity(chests.Length);
        Scratch<GemsBuyerManager>().EnsureCapacity(buyers.Length);
        Scratch<WinLevelCollider>().EnsureCapacity(winColliders.Length + 4);
        Log.Info($"autoplay: planning {planned.Name} on {grid.Width}x{grid.Depth} cells, {grid.CubesLeft()} cubes");
    }

    private static LevelBuildContext? BuiltLevelOf(Scene scene)
    {
        foreach (var root in scene.RootObjects)
            if (root.GetComponent<BuiltLevel>() is { Context: { } context }) return context;
        return null;
    }

    private int Shovel => PlayerInventoryManager.Instance?.GetShovelLevel() ?? 0;
    private int Coins => PlayerInventoryManager.Instance?.Inventory?.Coins?.CurrentValue ?? 0;
    private int GemsHeld => PlayerInventoryManager.Instance?.Inventory?.Gems?.CurrentValue ?? 0;

    private void Play(Transform player)
    {
        var now = Time.GameTime;
        var position = player.Position;
        if (now < holdUntil) return;
        if (now < backOffUntil)
        {
            script.SetLeftStick(backOffDirection);
            return;
        }
        ExpireAvoids(now);
        if (puzzles?.StepBack(position) is { } away)
        {
            backOffDirection = away;
            backOffUntil = now + 0.3f;
            script.SetLeftStick(away);
            job = Job.None;
            return;
        }
        var idleWait = job == Job.None && now < idleUntil;
        if (Planning) GoOnPlanning(player);
        else if (!idleWait && (job == Job.None || JobDone(now) || (IsWalking && now - lastPlan > replanSeconds))) Plan(player);
        if (job == Job.None)
        {
            // nothing to do (or nothing in reach): look again in a little while rather than every frame
            if (!idleWait && !Planning) idleUntil = now + 0.5f;
            return;
        }

        if (IsWalking && path != null)
        {
            if (Steer(position)) return;
            Arrived(now);
        }
        if (job is Job.Bump or Job.Win && target != null)
        {
            // push into the chest until it opens (or into a portal's cell, beside which the path ends)
            var to = target.Transform.Position - position;
            to.Y = 0;
            if (to.LengthSquared() > 1e-6f) script.SetLeftStick(Vector2.Normalize(new Vector2(to.X, to.Z)));
            if (now - jobStarted > 3f) job = Job.None;
        }
    }

    private bool IsWalking => path != null && pathPos < path.Count;

    /// <summary>Steers toward the next cell of the path; false once the path's end is reached.</summary>
    private bool Steer(Vector3 position)
    {
        if (grid == null || path == null) return false;
        while (pathPos < path.Count)
        {
            var c = grid.Centre(path[pathPos]);
            var to = c - position;
            to.Y = 0;
            var last = pathPos == path.Count - 1;
            // pass a cell once near its centre, or once beyond it along the way on
            var passed = !last && pathPos + 1 < path.Count && Vector3.Dot(to, grid.Centre(path[pathPos + 1]) - c) < 0 && to.Length() < 0.45f * grid.CellSize;
            if (to.Length() > (last ? 0.18f : 0.3f) * grid.CellSize && !passed) break;
            pathPos++;
        }
        if (pathPos >= path.Count) return false;
        var aim = grid.Centre(path[pathPos]) - position;
        aim.Y = 0;
        script.SetLeftStick(Vector2.Normalize(new Vector2(aim.X, aim.Z)));
        CheckStuck(position);
        return true;
    }

    private void CheckStuck(Vector3 position)
    {
        var now = Time.GameTime;
        if ((position - lastPosition).Length() > 0.05f)
        {
            lastPosition = position;
            lastMoved = now;
            return;
        }
        if (now - lastMoved < 0.6f || grid == null || path == null) return;
        // held up (a cube refused while it stays in reach, a body in the way): back off, avoid the cell a while
        var next = path[Math.Min(pathPos, path.Count - 1)];
        avoidUntil[next] = now + 4f;
        grid.Avoid[next] = 40;
        var away = position - grid.Centre(next);
        away.Y = 0;
        backOffDirection = away.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(away.X, away.Z)) : new Vector2(0, -1);
        backOffUntil = now + 0.35f;
        lastMoved = now;
        job = Job.None;
    }

    private void ExpireAvoids(float now)
    {
        if (grid == null || avoidUntil.Count == 0) return;
        expired.Clear();
        foreach (var (cell, until) in avoidUntil)
            if (until <= now) expired.Add(cell);
        foreach (var cell in expired)
        {
            avoidUntil.Remove(cell);
            grid.Avoid.Remove(cell);
        }
    }

    private void Arrived(float now)
    {
        path = null;
        waitStarted = now;
        lastChange = now;
        lastAmount = job == Job.Sell ? GemsHeld : Coins;
        if (job == Job.Collect) job = Job.None;
    }

    /// <summary>Whether the current job has ended (its target is gone, or the wait at a buyer or pad is over).</summary>
    private bool JobDone(float now)
    {
        switch (job)
        {
            case Job.Collect:
                return target switch
                {
                    GemManager g => !Available(g),
                    ShovelUpgrade s => !Available(s),
                    _ => puzzles?.Done(target) ?? true,
                };
            case Job.Bump:
                return target is ChestManager c ? c.HasBeenOpened?.Value == true : puzzles?.Done(target) ?? true;
            case Job.Sell:
                if (IsWalking) return false;
                if (GemsHeld != lastAmount)
                {
                    lastAmount = GemsHeld;
                    lastChange = now;
                }
                // all sold and the last coins landed
                return GemsHeld == 0 && now - lastChange > 1.2f || now - lastChange > 4f;
            case Job.Buy:
                if (target is not BuyAreaManager pad) return true;
                if (pad.MazeManager is MazeManager { isEnabled: true })
                {
                    Log.Info($"autoplay: bought {((MazeManager)pad.MazeManager).SceneObject.Name} at {now:0.0} s");
                    holdUntil = now + 1.1f; // the digger rests a second after a purchase
                    return true;
                }
                if (IsWalking) return false;
                if (Coins != lastAmount)
                {
                    lastAmount = Coins;
                    lastChange = now;
                }
                return now - lastChange > 2.5f;
            case Job.Win:
                return target is not Behaviour w || !w.IsActiveAndEnabled;
            default:
                return true;
        }
    }

    private static bool Available(GemManager g) =>
        !g.IsDestroyed && g.SceneObject.ActiveInHierarchy && g.HasBeenCollected?.Value != true && g.GetComponent<Collider>() is { Enabled: true };

    private static bool Available(ShovelUpgrade s) =>
        !s.IsDestroyed && s.SceneObject.ActiveInHierarchy && s.HasBeenCollected?.Value != true && s.GetComponent<SphereCollider>() is { Enabled: true };

    /// <summary>
    /// Begins a plan: what to do next, from where the player stands. It goes through the kinds of target in turn
    /// (<see cref="PlanStep"/>) and takes the first kind it can reach. Its path search expands at most
    /// <see cref="NodesPerUpdate"/> cells a frame: a plan that needs more goes on over the next frames, while the player
    /// keeps to what it was doing; there the first kind whose search runs out of cells leaves the cheapest way to every
    /// cell in reach, from which the kinds after it are answered at once.
    /// </summary>
    private void Plan(Transform player)
    {
        if (grid == null || finder == null) return;
        lastPlan = Time.GameTime;
        Plans++;
        planStep = PlanStep.None;
        var (px, pz) = grid.CellOf(player.Position);
        if (!grid.Inside(px, pz))
        {
            ClearJob();
            return;
        }
        planStart = grid.Index(px, pz);
        puzzles?.KeepOffLevers();
        planShovel = Shovel;
        planCoins = Coins;
        planPrevious = job;
        planPreviousTarget = target;
        searchStep = PlanStep.None;
        fieldDone = false;
        spilled = false;
        var open = 0;
        planAllBought = true;
        foreach (var t in grid.Tiles)
        {
            if (t is { isEnabled: true }) open++;
            if (t != null && !t.isEnabled) planAllBought = false;
        }
        reach = (planShovel, open, (int)(Time.GameTime / ReachSeconds));
        planStep = PlanStep.Buy;
        GoOnPlanning(player);
    }

    /// <summary>The kinds of target a plan goes through, in order.</summary>
    private enum PlanStep { None, Buy, Shovel, Keys, Activators, Doors, Levers, Portal, Gems, Chests, Sell, Pay, Win, Done }

    private PlanStep planStep;
    private int planStart, planShovel, planCoins;
    private Job planPrevious;
    private Component? planPreviousTarget;
    private bool planAllBought;
    // the step whose search the finder holds, and whether a search ran out of cells (every cell in reach is known)
    private PlanStep searchStep;
    private bool fieldDone, spilled;
    private int budget;

    /// <summary>Cells a frame's path search expands at most.</summary>
    public const int NodesPerUpdate = 2000;

    /// <summary>Cells the path search expanded in the last Update.</summary>
    public int SearchedLastUpdate { get; private set; }

    /// <summary>Whether a plan is still being made (its search goes on next frame).</summary>
    public bool Planning => planStep != PlanStep.None;

    private void GoOnPlanning(Transform player)
    {
        while (planStep != PlanStep.None)
        {
            var result = Step(planStep);
            if (result == Outcome.Pending) return;
            if (result == Outcome.Found)
            {
                planStep = PlanStep.None;
                FollowFrom(player.Position);
                return;
            }
            planStep++;
            if (planStep == PlanStep.Done) break;
        }
        planStep = PlanStep.None;
        ClearJob();
        if (!reportedAllBought && grid is { Tiles.Length: > 0 } && planAllBought)
        {
            reportedAllBought = true;
            Log.Info($"autoplay: every tile of {planned?.Name} is bought at {Time.GameTime:0.0} s");
        }
    }

    private void ClearJob()
    {
        job = Job.None;
        target = null;
        path = null;
    }

    /// <summary>
    /// A plan made over several frames starts where the player stood when it began: the player walked on meanwhile,
    /// so the path is followed from the cell it is in now when that cell lies on it.
    /// </summary>
    private void FollowFrom(Vector3 position)
    {
        if (grid == null || path == null) return;
        var (x, z) = grid.CellOf(position);
        if (!grid.Inside(x, z)) return;
        var here = grid.Index(x, z);
        for (var i = path.Count - 1; i >= 0; i--)
            if (path[i] == here)
            {
                pathPos = i;
                return;
            }
    }

    private enum Outcome { NotFound, Found, Pending }

    /// <summary>One kind of target of the plan: its candidates gathered into lists kept for the purpose.</summary>
    private Outcome Step(PlanStep step)
    {
        switch (step)
        {
            case PlanStep.Buy:
                // a tile it can pay for
                var payable = Scratch<BuyAreaManager>();
                foreach (var p in pads)
                    if (PadOpen(p) && planCoins >= p.currentPrice) payable.Add(p);
                return Try(step, Job.Buy, payable);
            case PlanStep.Shovel:
                // a better shovel
                var better = Scratch<ShovelUpgrade>();
                foreach (var s in shovels)
                    if (Available(s) && s.shovelLevel > planShovel) better.Add(s);
                return Try(step, Job.Collect, better);
            case >= PlanStep.Keys and <= PlanStep.Portal:
                if (puzzles == null || !puzzles.Goal(step - PlanStep.Keys, out var bump, out var targets)) return Outcome.NotFound;
                return Try(step, bump ? Job.Bump : Job.Collect, targets);
            case PlanStep.Gems:
                var free = Scratch<GemManager>();
                foreach (var g in gems)
                    if (Available(g)) free.Add(g);
                return Try(step, Job.Collect, free);
            case PlanStep.Chests:
                var shut = Scratch<ChestManager>();
                foreach (var c in chests)
                    if (c.SceneObject.ActiveInHierarchy && c.HasBeenOpened?.Value != true) shut.Add(c);
                return Try(step, Job.Bump, shut);
            case PlanStep.Sell:
                if (GemsHeld <= 0) return Outcome.NotFound;
                var buying = Scratch<GemsBuyerManager>();
                foreach (var b in buyers)
                    if (b.SceneObject.ActiveInHierarchy) buying.Add(b);
                return Try(step, Job.Sell, buying);
            case PlanStep.Pay:
                if (planCoins <= 0) return Outcome.NotFound;
                var unpaid = Scratch<BuyAreaManager>();
                foreach (var p in pads)
                    if (PadOpen(p) && !(planPrevious == Job.Buy && planPreviousTarget == p)) unpaid.Add(p);
                return Try(step, Job.Buy, unpaid, partly: true);
            case PlanStep.Win:
                // the win colliders are the level's own (its census) and, when none of them is up, looked for again
                // now and then once nothing else is left to do (one made in play)
                if (searchStep != step && Time.GameTime - winsFound > 5f && !AnyUp(winColliders))
                {
                    winsFound = Time.GameTime;
                    winColliders = Runtime.Scenes.FindObjectsOfType<WinLevelCollider>(includeInactive: true);
                }
                var wins = Scratch<WinLevelCollider>();
                foreach (var w in winColliders)
                    if (!w.IsDestroyed && w.IsActiveAndEnabled) wins.Add(w);
                return Try(step, Job.Win, wins);
            default:
                return Outcome.NotFound;
        }
    }

    private static bool AnyUp(WinLevelCollider[] colliders)
    {
        foreach (var w in colliders)
            if (!w.IsDestroyed && w.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Cells avoided at once, and kinds of target found out of reach, the plans keep room for.</summary>
    private const int RoomForAvoids = 64, RoomForUnreachable = 64;

    /// <summary>A buy pad that shows and still sells a locked tile.</summary>
    private static bool PadOpen(BuyAreaManager p) =>
        p.SceneObject.ActiveInHierarchy && p.MazeManager is MazeManager { isEnabled: false };

    /// <summary>
    /// What can be reached changes mostly with the shovel and the open tiles, and now and then with a door that opens.
    /// A search that found none of its targets is not made again for the same kind of target until the shovel or the
    /// open tiles change, or <see cref="ReachSeconds"/> have passed, which keeps plans cheap while gems wait behind dirt
    /// too hard for the shovel.
    /// </summary>
    private (int Shovel, int Open, int Period) reach;
    private readonly Dictionary<(Job, Type, bool), (int, int, int)> unreachable = [];

    public const float ReachSeconds = 2f;

    private readonly Dictionary<Type, object> scratch = [];
    private readonly List<int> expired = [];
    private readonly List<int> cells = [];
    private readonly Dictionary<int, Component> owners = [];

    /// <summary>An empty list of <typeparamref name="T"/> kept for a plan's candidates.</summary>
    private List<T> Scratch<T>()
    {
        if (!scratch.TryGetValue(typeof(T), out var list)) scratch[typeof(T)] = list = new List<T>();
        var typed = (List<T>)list;
        typed.Clear();
        return typed;
    }

    private Outcome Try<T>(PlanStep step, Job kind, List<T> targets, bool partly = false) where T : Component
    {
        if (targets.Count == 0 || grid == null || finder == null) return Outcome.NotFound;
        // told apart by the pieces' own kind: the puzzle goals all come as plain components, and a door out of reach
        // must not hide a lever that opens the way to it
        var what = targets[0].GetType();
        if (unreachable.TryGetValue((kind, what, partly), out var seen) && seen == reach) return Outcome.NotFound;
        List<int>? found;
        int goal;
        if (searchStep != step)
        {
            cells.Clear();
            owners.Clear();
            foreach (var t in targets)
            {
                var (x, z) = grid.CellOf(t.Transform.Position);
                if (!grid.Inside(x, z)) continue;
                var cell = grid.Index(x, z);
                if (owners.TryAdd(cell, t)) cells.Add(cell);
            }
            if (cells.Count == 0) return Outcome.NotFound;
            if (fieldDone && spilled)
            {
                // a plan already gone on over frames: an earlier kind's search reached every cell it could, and the
                // kinds after it are answered from that (a plan within one frame searches for each, as it always did,
                // so small levels are played the same way to the frame)
                found = finder.Nearest(cells, out goal);
                return found == null ? Unreachable(kind, what, partly) : Take(kind, found, goal);
            }
            finder.Begin(planStart, cells, planShovel);
            searchStep = step;
        }
        var before = budget;
        var progress = finder.Advance(ref budget, out goal);
        SearchedLastUpdate += before - budget;
        switch (progress)
        {
            case AutoplayPathfinder.Progress.Found:
                searchStep = PlanStep.None;
                return Take(kind, finder.Path, goal);
            case AutoplayPathfinder.Progress.Exhausted:
                searchStep = PlanStep.None;
                fieldDone = true;
                return Unreachable(kind, what, partly);
            default:
                spilled = true;
                return Outcome.Pending;
        }
    }

    private Outcome Unreachable(Job kind, Type what, bool partly)
    {
        unreachable[(kind, what, partly)] = reach;
        return Outcome.NotFound;
    }

    private Outcome Take(Job kind, List<int> found, int goal)
    {
        if (grid == null) return Outcome.NotFound;
        job = kind;
        target = owners[goal];
        // a solid goal (a chest) is reached by standing next to it
        if (found.Count > 0 && found[^1] == goal && grid.Cost(goal, planShovel) == AutoplayGrid.Blocked) found.RemoveAt(found.Count - 1);
        path = found;
        pathPos = 0;
        jobStarted = Time.GameTime;
        lastMoved = Time.GameTime;
        if (path.Count == 0) Arrived(Time.GameTime);
        return Outcome.Found;
    }

    private Transform? FindPlayer()
    {
        foreach (var scene in Runtime.Scenes.Loaded())
            foreach (var so in scene.AllObjects())
                if (so.ActiveInHierarchy && so.CompareTag("Player")) return so.Transform;
        return null;
    }

    /// <summary>A level with no file to plan on: walk at the win collider.</summary>
    private void WalkStraightToGoal(Transform player)
    {
        var goal = FindObjectOfType<WinLevelCollider>();
        if (goal == null) return;
        var to = goal.Transform.Position - player.Position;
        to.Y = 0;
        if (to.LengthSquared() < 0.0001f) return;
        script.SetLeftStick(Vector2.Normalize(new Vector2(to.X, to.Z)));
    }
}
