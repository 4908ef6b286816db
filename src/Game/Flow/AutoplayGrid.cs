using System.Numerics;
using Delvrun.Content.Levels;
using Engine;

namespace Delvrun;

/// <summary>
/// The autoplay's picture of a level: the level file's grid of cells (walls, tiles, buy pad cells, and the pieces that
/// are never crossed: walls and those pushed into, as their definitions' autoplay roles say) and, looked up in
/// the scene, what stands on each cell now: dirt cubes and their levels, locked tiles, chests, pickups.
/// </summary>
public sealed class AutoplayGrid
{
    public const int Blocked = int.MaxValue;

    private readonly bool[] wall;
    private readonly int[] tileOf;
    // what stands on each cell, cell by cell in one array: cell i's are from start[i] to start[i + 1]
    private Voxel[] voxelsByCell = [];
    private readonly int[] voxelStart;
    private ChildVoxel[] childrenByCell = [];
    private readonly int[] childStart;

    /// <param name="pieces">The piece kinds the level was read with; their autoplay roles say which cells stay closed.</param>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public AutoplayGrid(LevelFile level, PieceRegistry? pieces = null)
    {
        pieces ??= LevelBuildHooks.CreateDefault().Pieces;
        Level = level;
        CellSize = level.CellSize;
        // the cells used are the tiles' and their neighbours' buy pads; the grid is their bounds, the rest walls
        // (made with plain loops: the first level a process plays would otherwise compile the queries' code mid-frame)
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        void Include(int x, int z)
        {
            minX = Math.Min(minX, x);
            minZ = Math.Min(minZ, z);
            maxX = Math.Max(maxX, x);
            maxZ = Math.Max(maxZ, z);
        }
        foreach (var t in level.Tiles)
        {
            if (t.Width <= 0 || t.Depth <= 0) continue;
            Include(t.OriginX, t.OriginZ);
            Include(t.OriginX + t.Width - 1, t.OriginZ + t.Depth - 1);
        }
        foreach (var t in level.Tiles)
            foreach (var name in t.Neighbours)
                if (PadOf(level, name) is var (px, pz)) Include(px, pz);
        if (minX > maxX) throw new InvalidOperationException($"level {level.Name} has no cells to plan on");
        MinX = minX;
        MinZ = minZ;
        Width = maxX - minX + 1;
        Depth = maxZ - minZ + 1;
        var n = Width * Depth;
        wall = new bool[n];
        tileOf = new int[n];
        keepClear = new int[n];
        voxelStart = new int[n + 1];
        childStart = new int[n + 1];
        Array.Fill(wall, true);
        Array.Fill(tileOf, -1);
        foreach (var t in level.Tiles)
            foreach (var name in t.Neighbours)
                if (PadOf(level, name) is var (px, pz)) wall[Index(px - MinX, pz - MinZ)] = false;
        for (var i = 0; i < level.Tiles.Count; i++)
        {
            var t = level.Tiles[i];
            for (var z = 0; z < t.Depth; z++)
                for (var x = 0; x < t.Width; x++)
                {
                    var cell = Index(t.OriginX + x - MinX, t.OriginZ + z - MinZ);
                    wall[cell] = false;
                    tileOf[cell] = i;
                }
        }
        for (var i = 0; i < level.Tiles.Count; i++)
        {
            var t = level.Tiles[i];
            foreach (var piece in t.Pieces)
                if (pieces.Find(piece.Kind.Name)?.Autoplay is AutoplayRole.Wall or AutoplayRole.Use)
                    wall[Index(t.OriginX + piece.X - MinX, t.OriginZ + piece.Z - MinZ)] = true;
        }
    }

    /// <summary>The cell of the buy pad of the named tile, or null when the level has no such tile.</summary>
    private static (int X, int Z)? PadOf(LevelFile level, string name)
    {
        foreach (var t in level.Tiles)
        {
            if (t.Name != name) continue;
            var (px, pz) = t.BuyPad ?? (t.Width / 2, -1);
            return (t.OriginX + px, t.OriginZ + pz);
        }
        return null;
    }

    public LevelFile Level { get; }
    public float CellSize { get; }
    public int MinX { get; }
    public int MinZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public int Count => Width * Depth;

    /// <summary>The tile managers by tile index of the level file, found in the scene.</summary>
    public MazeManager?[] Tiles { get; private set; } = [];

    /// <summary>Cells closed for now by something that can open (a door, a sealed portal); set by the puzzles' planner.</summary>
    public Func<int, bool>? ExtraBlock { get; set; }

    /// <summary>Cells to keep clear of (a pickup that would set the shovel lower), with their extra cost.</summary>
    public Dictionary<int, int> Avoid { get; } = [];

    /// <summary>Cells kept clear of for as long as the level lasts (those beside a lever), with their extra cost.</summary>
    public void KeepClear(int index, int extra) => keepClear[index] += extra;

    private readonly int[] keepClear;

    public int Index(int x, int z) => z * Width + x;

    public bool Inside(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    /// <summary>The cell a world position is in.</summary>
    public (int X, int Z) CellOf(Vector3 world) =>
        ((int)MathF.Floor(world.X / CellSize) - MinX, (int)MathF.Floor(world.Z / CellSize) - MinZ);

    public Vector3 Centre(int x, int z) => new((x + MinX + 0.5f) * CellSize, 0, (z + MinZ + 0.5f) * CellSize);

    public Vector3 Centre(int index) => Centre(index % Width, index / Width);

    /// <summary>Finds the scene's tiles, dirt cubes and child cubes and puts them on their cells.</summary>
    public void Bind(SceneManager scenes) => Bind(new ComponentCensus(scenes));

    /// <summary>Puts the tiles, dirt cubes and child cubes of a census of the scenes on their cells.</summary>
    public void Bind(ComponentCensus scenes)
    {
        Tiles = new MazeManager?[Level.Tiles.Count];
        var managers = scenes.Of<MazeManager>();
        for (var i = 0; i < Level.Tiles.Count; i++)
        {
            var name = "Tile " + Level.Tiles[i].Name;
            foreach (var m in managers)
                if (m.SceneObject.Name == name)
                {
                    Tiles[i] = m;
                    break;
                }
        }
        var voxels = scenes.Of<Voxel>();
        var order = ByCell(voxels, voxelStart);
        voxelsByCell = new Voxel[order.Length];
        for (var i = 0; i < order.Length; i++) voxelsByCell[i] = voxels[order[i]];
        var children = scenes.Of<ChildVoxel>();
        order = ByCell(children, childStart);
        childrenByCell = new ChildVoxel[order.Length];
        for (var i = 0; i < order.Length; i++) childrenByCell[i] = children[order[i]];
    }

    /// <summary>
    /// Sorts the components onto their cells (counted, then placed), filling <paramref name="start"/> with where
    /// each cell's run begins: one array for the level, not a list a cell. Returns the components' indices in cell
    /// order. Not generic, and compiled optimised at once, so the warm-up has compiled it whole before the first
    /// level a process plays (as quick code, its loops were recompiled on the frame's thread in the middle of a bind).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private int[] ByCell(Component[] all, int[] start)
    {
        Array.Clear(start);
        var cellOf = new int[all.Length];
        var placed = 0;
        for (var i = 0; i < all.Length; i++)
        {
            var (x, z) = CellOf(all[i].Transform.Position);
            cellOf[i] = Inside(x, z) ? Index(x, z) : -1;
            if (cellOf[i] < 0) continue;
            start[cellOf[i] + 1]++;
            placed++;
        }
        for (var c = 0; c < Count; c++) start[c + 1] += start[c];
        var order = new int[placed];
        var next = new int[Count];
        for (var i = 0; i < all.Length; i++)
        {
            var c = cellOf[i];
            if (c < 0) continue;
            order[start[c] + next[c]++] = i;
        }
        return order;
    }

    /// <summary>The hardest dirt level still standing on the cell, or -1 when it is clear.</summary>
    public int DirtLevel(int index)
    {
        var level = -1;
        for (var i = voxelStart[index]; i < voxelStart[index + 1]; i++)
        {
            var v = voxelsByCell[i];
            if (!v.IsDestroyed && !v.SceneObject.IsDestroyed && !v.SceneObject.IsPendingDestroy) level = Math.Max(level, v.VoxelLevel);
            // the child cubes a dug voxel took from its pool, while they still stand in its cell
            else
                foreach (var child in v.VoxelChilds)
                    if (child.GetComponent<ChildVoxel>() is { Owner: var owner } c && owner == v && child.ActiveInHierarchy && !child.IsPendingDestroy)
                        level = Math.Max(level, c.VoxelLevel);
        }
        for (var i = childStart[index]; i < childStart[index + 1]; i++)
        {
            var c = childrenByCell[i];
            if (!c.IsDestroyed && !c.SceneObject.IsDestroyed && !c.SceneObject.IsPendingDestroy && c.SceneObject.ActiveInHierarchy)
                level = Math.Max(level, c.VoxelLevel);
        }
        return level;
    }

    /// <summary>Dirt cubes still standing in the level.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int CubesLeft()
    {
        var n = 0;
        foreach (var v in voxelsByCell)
            if (!v.IsDestroyed && !v.SceneObject.IsDestroyed && !v.SceneObject.IsPendingDestroy && v.HasBeenDestroyed?.Value != true) n++;
        return n;
    }

    public bool IsLocked(int index)
    {
        var t = tileOf[index];
        return t >= 0 && t < Tiles.Length && Tiles[t] is { } m && !m.isEnabled;
    }

    /// <summary>
    /// The cost of stepping onto a cell with a shovel of <paramref name="shovel"/>: 1 on clear ground, more through dirt
    /// the shovel digs, <see cref="Blocked"/> for walls, locked tiles and dirt too hard for it.
    /// </summary>
    public int Cost(int index, int shovel)
    {
        if (wall[index] || IsLocked(index) || ExtraBlock?.Invoke(index) == true) return Blocked;
        var dirt = DirtLevel(index);
        if (dirt > shovel) return Blocked;
        var cost = dirt >= 0 ? 3 : 1;
        if (Avoid.TryGetValue(index, out var extra)) cost += extra;
        return cost + keepClear[index];
    }

    public bool IsWall(int index) => wall[index];
}
