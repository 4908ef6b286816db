using System.Numerics;

namespace Engine;

/// <summary>
/// A walkable grid over the ground plane, the engine's stand-in for a navigation mesh: cells are open or blocked
/// (baked from solid colliders), and <see cref="FindPath"/> searches it with A* (eight neighbours, no corner
/// cutting) and pulls the result straight where the line between two waypoints crosses only open cells.
/// The search reuses its buffers, so a path costs no allocation beyond the waypoint list the caller hands in.
/// </summary>
public sealed class NavigationGrid
{
    private const float Diagonal = 1.41421356f;

    private readonly bool[] blocked;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] stamp;
    private readonly bool[] closed;
    private readonly int[] heap;
    private readonly float[] heapKey;
    private int heapCount;
    private int generation;

    public NavigationGrid(Vector2 origin, float cellSize, int width, int depth)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a navigation grid needs at least one cell");
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "the cell size must be a positive number");
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        var n = width * depth;
        blocked = new bool[n];
        cost = new float[n];
        parent = new int[n];
        stamp = new int[n];
        closed = new bool[n];
        heap = new int[n * 8 + 1];
        heapKey = new float[n * 8 + 1];
    }

    /// <summary>World (x, z) of the grid's minimum corner.</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }

    public bool IsBlocked(int x, int z) => !Inside(x, z) || blocked[x + z * Width];

    public void SetBlocked(int x, int z, bool value)
    {
        if (Inside(x, z)) blocked[x + z * Width] = value;
    }

    public bool Inside(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public (int X, int Z) CellOf(Vector3 world) =>
        ((int)MathF.Floor((world.X - Origin.X) / CellSize), (int)MathF.Floor((world.Z - Origin.Y) / CellSize));

    public Vector3 CenterOf(int x, int z, float y = 0) =>
        new(Origin.X + (x + 0.5f) * CellSize, y, Origin.Y + (z + 0.5f) * CellSize);

    /// <summary>
    /// Marks every cell whose column meets a solid collider (triggers and moving characters aside) between
    /// <paramref name="minY"/> and <paramref name="maxY"/> as blocked, the rest open.
    /// </summary>
    public void Bake(PhysicsWorld physics, float minY, float maxY, int layerMask = PhysicsWorld.AllLayers)
    {
        var half = new Vector3(CellSize * 0.45f, (maxY - minY) * 0.5f, CellSize * 0.45f);
        for (var z = 0; z < Depth; z++)
            for (var x = 0; x < Width; x++)
            {
                var center = CenterOf(x, z, (minY + maxY) * 0.5f);
                var hits = physics.OverlapBox(center, half, Quaternion.Identity, layerMask, QueryTriggerInteraction.Ignore);
                var solid = false;
                foreach (var c in hits)
                    if (c is not CharacterController && c.AttachedRigidbody is null or { IsKinematic: true }) { solid = true; break; }
                blocked[x + z * Width] = solid;
            }
    }

    /// <summary>
    /// Fills <paramref name="path"/> with waypoints (cell centres at <paramref name="from"/>'s height, the goal itself
    /// last) from <paramref name="from"/> to <paramref name="to"/>. A goal in a blocked cell is replaced by the
    /// nearest open cell to it that the search reached. False, with the path empty, when the start is off the grid.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        var (sx, sz) = CellOf(from);
        var (gx, gz) = CellOf(to);
        if (!Inside(sx, sz)) return false;
        gx = Math.Clamp(gx, 0, Width - 1);
        gz = Math.Clamp(gz, 0, Depth - 1);
        var start = sx + sz * Width;
        var goal = gx + gz * Width;

        if (!blocked[goal] && LineOpen(from, to))
        {
            path.Add(new Vector3(to.X, from.Y, to.Z));
            return true;
        }

        generation++;
        heapCount = 0;
        Visit(start, 0, -1);
        Push(start, Heuristic(sx, sz, gx, gz));
        var best = start;
        var bestH = Heuristic(sx, sz, gx, gz);
        var reached = false;
        while (heapCount > 0)
        {
            var current = Pop();
            if (closed[current]) continue;
            closed[current] = true;
            if (current == goal) { reached = true; break; }
            var cx = current % Width;
            var cz = current / Width;
            var h = Heuristic(cx, cz, gx, gz);
            if (h < bestH) { bestH = h; best = current; }
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (!Inside(nx, nz)) continue;
                    var next = nx + nz * Width;
                    if (blocked[next]) continue;
                    if (dx != 0 && dz != 0 && (blocked[cx + dx + cz * Width] || blocked[cx + (cz + dz) * Width])) continue;
                    var g = cost[current] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (stamp[next] == generation && (closed[next] || g >= cost[next])) continue;
                    Visit(next, g, current);
                    Push(next, g + Heuristic(nx, nz, gx, gz));
                }
        }

        var end = reached ? goal : best;
        // only the cells where the path turns: a straight run needs no waypoints between its ends
        path.Add(CenterOf(end % Width, end / Width, from.Y));
        for (var c = end; parent[c] != -1; c = parent[c])
        {
            var p = parent[c];
            var pp = parent[p];
            if (pp == -1 || c - p != p - pp) path.Add(CenterOf(p % Width, p / Width, from.Y));
        }
        path.Reverse();
        if (reached) path[^1] = new Vector3(to.X, from.Y, to.Z);
        if (path.Count > 0) path.RemoveAt(0); // the start cell: the agent is already in it
        Smooth(from, path);
        return true;
    }

    /// <summary>Drops each waypoint that the one before it (or the start) sees past.</summary>
    private void Smooth(Vector3 from, List<Vector3> path)
    {
        if (path.Count < 2) return;
        var write = 0;
        var anchor = from;
        for (var i = 0; i < path.Count; i++)
        {
            if (i + 1 < path.Count && LineOpen(anchor, path[i + 1])) continue;
            path[write++] = path[i];
            anchor = path[i];
        }
        path.RemoveRange(write, path.Count - write);
    }

    /// <summary>True when every cell the segment passes over (sampled at a quarter cell) is open.</summary>
    public bool LineOpen(Vector3 a, Vector3 b)
    {
        var delta = new Vector2(b.X - a.X, b.Z - a.Z);
        var steps = (int)MathF.Ceiling(delta.Length() / (CellSize * 0.25f));
        for (var i = 0; i <= steps; i++)
        {
            var t = steps == 0 ? 0 : (float)i / steps;
            var (x, z) = CellOf(new Vector3(a.X + delta.X * t, 0, a.Z + delta.Y * t));
            if (IsBlocked(x, z)) return false;
        }
        return true;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private void Visit(int cell, float g, int from)
    {
        if (stamp[cell] != generation) closed[cell] = false;
        stamp[cell] = generation;
        cost[cell] = g;
        parent[cell] = from;
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heap.Length) return;
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heap[i] = heap[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heap[i] = cell;
        heapKey[i] = key;
    }

    private int Pop()
    {
        var top = heap[0];
        var lastCell = heap[--heapCount];
        var lastKey = heapKey[heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= lastKey) break;
            heap[i] = heap[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        heap[i] = lastCell;
        heapKey[i] = lastKey;
        return top;
    }
}
