namespace Delvrun;

/// <summary>
/// A* over the autoplay's grid, four ways: finds the cheapest path from a cell to the nearest of several goal cells,
/// with the Manhattan distance to the closest goal as its estimate. With many goals the estimate costs more than it
/// saves and the search runs without one (plain Dijkstra, still the cheapest path to the nearest goal). Ties keep a
/// fixed order, so a run repeats.
/// A search is made a slice at a time: <see cref="Begin"/> sets it up and each <see cref="Advance"/> expands at most
/// the cells it is given, so a search over a big level spreads over frames. A search that runs out of cells without
/// reaching a goal has found the cheapest way to every cell it can reach: <see cref="Nearest"/> then answers any other
/// goals from the same start at once.
/// </summary>
public sealed class AutoplayPathfinder
{
    /// <summary>Where a search stands after an <see cref="Advance"/>.</summary>
    public enum Progress { Searching, Found, Exhausted }

    private static readonly (int X, int Z)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private readonly AutoplayGrid grid;
    private readonly int[] cost;
    private readonly int[] from;
    private readonly int[] seen;
    private int stamp;
    // each entry keeps the cost it was queued with: one costing more than the cell's best is stale
    private readonly PriorityQueue<(int Cell, int G), (int F, int Order)> open = new();
    private readonly HashSet<int> goalSet = [];
    private readonly List<int> goals = [];
    private readonly List<int> path = [];
    private int start, shovel, order;

    public AutoplayPathfinder(AutoplayGrid grid)
    {
        this.grid = grid;
        cost = new int[grid.Count];
        from = new int[grid.Count];
        seen = new int[grid.Count];
        // room for a search over the whole grid: a cell is queued at most once from each of its four sides
        open.EnsureCapacity(Math.Min(4 * grid.Count, MaxQueued));
        path.EnsureCapacity(grid.Count);
        goalSet.EnsureCapacity(Math.Min(grid.Count, MaxQueued));
        goals.EnsureCapacity(Math.Min(grid.Count, MaxQueued));
    }

    /// <summary>Queue entries and goals made room for ahead at most.</summary>
    private const int MaxQueued = 16_384;

    /// <summary>Cells expanded by the search so far.</summary>
    public int Expanded { get; private set; }

    /// <summary>The start and shovel of the search begun last.</summary>
    public int Start => start;
    public int Shovel => shovel;

    /// <summary>
    /// The cells from <paramref name="start"/> (excluded) to the nearest goal (included), or null when none can be
    /// reached: a whole search at once. A goal cell may itself be blocked (a chest to bump into): it is reached by
    /// standing next to it. The list is the finder's own, refilled by its next search that finds a path (a plan
    /// searches often, so it makes none).
    /// </summary>
    public List<int>? Find(int start, IReadOnlyList<int> goals, int shovel, out int goal)
    {
        goal = -1;
        if (goals.Count == 0) return null;
        Begin(start, goals, shovel);
        var budget = int.MaxValue;
        return Advance(ref budget, out goal) == Progress.Found ? path : null;
    }

    /// <summary>Sets up a search from <paramref name="start"/> for the nearest of <paramref name="goals"/> (copied).</summary>
    public void Begin(int start, IReadOnlyList<int> goals, int shovel)
    {
        this.start = start;
        this.shovel = shovel;
        stamp++;
        open.Clear();
        Expanded = 0;
        order = 0;
        goalSet.Clear();
        this.goals.Clear();
        for (var i = 0; i < goals.Count; i++)
            if (goalSet.Add(goals[i])) this.goals.Add(goals[i]);
        cost[start] = 0;
        from[start] = -1;
        seen[start] = stamp;
        open.Enqueue((start, 0), (Estimate(start), order++));
    }

    /// <summary>
    /// Goes on with the search begun last, expanding at most <paramref name="budget"/> cells (taken off it). Found:
    /// <see cref="Path"/> leads to <paramref name="goal"/>. Exhausted: no goal can be reached, and every cell that can
    /// has its cheapest way known. Compiled optimised at once (so by the warm-up, in the splash): as quick code its loop
    /// was recompiled in the middle of a search, on the frame's thread, the first time a big level made it long.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public Progress Advance(ref int budget, out int goal)
    {
        goal = -1;
        while (budget > 0 && open.TryDequeue(out var entry, out _))
        {
            var cell = entry.Cell;
            var g = cost[cell];
            if (entry.G > g) continue; // a stale entry
            Expanded++;
            budget--;
            if (goalSet.Contains(cell))
            {
                goal = cell;
                Trace(cell);
                return Progress.Found;
            }
            var cx = cell % grid.Width;
            var cz = cell / grid.Width;
            foreach (var (dx, dz) in Steps)
            {
                var nx = cx + dx;
                var nz = cz + dz;
                if (!grid.Inside(nx, nz)) continue;
                var next = grid.Index(nx, nz);
                var step = grid.Cost(next, shovel);
                if (step == AutoplayGrid.Blocked)
                {
                    if (!goalSet.Contains(next)) continue;
                    // a solid goal is reached from this cell
                    goal = next;
                    Trace(cell);
                    return Progress.Found;
                }
                var ng = g + step;
                if (seen[next] == stamp && cost[next] <= ng) continue;
                seen[next] = stamp;
                cost[next] = ng;
                from[next] = cell;
                open.Enqueue((next, ng), (ng + Estimate(next), order++));
            }
        }
        return open.Count == 0 ? Progress.Exhausted : Progress.Searching;
    }

    /// <summary>The path found last: the finder's own list.</summary>
    public List<int> Path => path;

    /// <summary>
    /// After a search that was exhausted: the cheapest path from its start to the nearest of <paramref name="targets"/>
    /// (a blocked one reached from beside it, as in a search), or null when none can be reached. Takes no expanding.
    /// </summary>
    public List<int>? Nearest(IReadOnlyList<int> targets, out int goal)
    {
        goal = -1;
        var best = int.MaxValue;
        var bestEnd = -1;
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (grid.Cost(t, shovel) != AutoplayGrid.Blocked || t == start)
            {
                if (seen[t] == stamp && cost[t] < best) (best, bestEnd, goal) = (cost[t], t, t);
                continue;
            }
            var tx = t % grid.Width;
            var tz = t / grid.Width;
            foreach (var (dx, dz) in Steps)
            {
                var nx = tx + dx;
                var nz = tz + dz;
                if (!grid.Inside(nx, nz)) continue;
                var beside = grid.Index(nx, nz);
                if (seen[beside] == stamp && cost[beside] < best) (best, bestEnd, goal) = (cost[beside], beside, t);
            }
        }
        if (bestEnd < 0) return null;
        Trace(bestEnd);
        return path;
    }

    /// <summary>Goals above this many are searched for without an estimate.</summary>
    public const int MaxEstimatedGoals = 8;

    private int Estimate(int cell)
    {
        if (goals.Count > MaxEstimatedGoals) return 0;
        var x = cell % grid.Width;
        var z = cell / grid.Width;
        var best = int.MaxValue;
        for (var i = 0; i < goals.Count; i++)
        {
            var goal = goals[i];
            var d = Math.Abs(goal % grid.Width - x) + Math.Abs(goal / grid.Width - z);
            if (d < best) best = d;
        }
        return best;
    }

    private void Trace(int cell)
    {
        path.Clear();
        for (var c = cell; c != start && c >= 0; c = from[c]) path.Add(c);
        path.Reverse();
    }
}
