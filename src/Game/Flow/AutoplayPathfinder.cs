namespace Delvrun;

/// <summary>
/// A* over the autoplay's grid, four ways: finds the cheapest path from a cell to the nearest of several goal cells,
/// with the Manhattan distance to the closest goal as its estimate. With many goals the estimate costs more than it
/// saves and the search runs without one (plain Dijkstra, still the cheapest path to the nearest goal). Ties keep a
/// fixed order, so a run repeats.
/// </summary>
public sealed class AutoplayPathfinder
{
    private static readonly (int X, int Z)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private readonly AutoplayGrid grid;
    private readonly int[] cost;
    private readonly int[] from;
    private readonly int[] seen;
    private int stamp;
    // each entry keeps the cost it was queued with: one costing more than the cell's best is stale
    private readonly PriorityQueue<(int Cell, int G), (int F, int Order)> open = new();
    private readonly HashSet<int> goalSet = [];
    private readonly List<int> path = [];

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
    }

    /// <summary>Queue entries and goals made room for ahead at most.</summary>
    private const int MaxQueued = 16_384;

    /// <summary>Cells expanded by the last search.</summary>
    public int Expanded { get; private set; }

    /// <summary>
    /// The cells from <paramref name="start"/> (excluded) to the nearest goal (included), or null when none can be
    /// reached. A goal cell may itself be blocked (a chest to bump into): it is reached by standing next to it.
    /// The list is the finder's own, refilled by its next search that finds a path (a plan searches often, so it
    /// makes none). Compiled optimised at once (so by the warm-up, in the splash): as quick code its loop was
    /// recompiled in the middle of a search, on the frame's thread, the first time a big level made it long (5-7 ms).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public List<int>? Find(int start, IReadOnlyList<int> goals, int shovel, out int goal)
    {
        goal = -1;
        if (goals.Count == 0) return null;
        stamp++;
        open.Clear();
        Expanded = 0;
        var order = 0;
        goalSet.Clear();
        for (var i = 0; i < goals.Count; i++) goalSet.Add(goals[i]);
        cost[start] = 0;
        from[start] = -1;
        seen[start] = stamp;
        open.Enqueue((start, 0), (Estimate(start, goals), order++));
        while (open.TryDequeue(out var entry, out _))
        {
            var cell = entry.Cell;
            var g = cost[cell];
            if (entry.G > g) continue; // a stale entry
            Expanded++;
            if (goalSet.Contains(cell))
            {
                goal = cell;
                return Trace(cell, start);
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
                    return Trace(cell, start);
                }
                var ng = g + step;
                if (seen[next] == stamp && cost[next] <= ng) continue;
                seen[next] = stamp;
                cost[next] = ng;
                from[next] = cell;
                open.Enqueue((next, ng), (ng + Estimate(next, goals), order++));
            }
        }
        return null;
    }

    /// <summary>Goals above this many are searched for without an estimate.</summary>
    public const int MaxEstimatedGoals = 8;

    private int Estimate(int cell, IReadOnlyList<int> goals)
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

    private List<int> Trace(int cell, int start)
    {
        path.Clear();
        for (var c = cell; c != start && c >= 0; c = from[c]) path.Add(c);
        path.Reverse();
        return path;
    }
}
