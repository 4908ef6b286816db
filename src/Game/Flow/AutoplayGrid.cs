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
    private readonly List<Voxel>?[] voxels;
    private readonly List<ChildVoxel>?[] childCubes;

    /// <param name="pieces">The piece kinds the level was read with; their autoplay roles say which cells stay closed.</param>
    public AutoplayGrid(LevelFile level, PieceRegistry? pieces = null)
    {
        pieces ??= LevelBuildHooks.CreateDefault().Pieces;
        Level = level;
        CellSize = level.CellSize;
        var used = new HashSet<(int, int)>();
        foreach (var t in level.Tiles)
            for (var z = 0; z < t.Depth; z++)
                for (var x = 0; x < t.Width; x++) used.Add((t.OriginX + x, t.OriginZ + z));
        var pads = new List<(int, int)>();
        foreach (var name in level.Tiles.SelectMany(t => t.Neighbours).Distinct())
        {
            var t = level.Tile(name);
            if (t == null) continue;
            var (px, pz) = t.BuyPad ?? (t.Width / 2, -1);
            pads.Add((t.OriginX + px, t.OriginZ + pz));
        }
        foreach (var p in pads) used.Add(p);
        MinX = used.Min(c => c.Item1);
        MinZ = used.Min(c => c.Item2);
        Width = used.Max(c => c.Item1) - MinX + 1;
        Depth = used.Max(c => c.Item2) - MinZ + 1;
        var n = Width * Depth;
        wall = new bool[n];
        tileOf = new int[n];
        voxels = new List<Voxel>?[n];
        childCubes = new List<ChildVoxel>?[n];
        Array.Fill(tileOf, -1);
        for (var gz = 0; gz < Depth; gz++)
            for (var gx = 0; gx < Width; gx++)
                wall[gz * Width + gx] = !used.Contains((gx + MinX, gz + MinZ));
        for (var i = 0; i < level.Tiles.Count; i++)
        {
            var t = level.Tiles[i];
            for (var z = 0; z < t.Depth; z++)
                for (var x = 0; x < t.Width; x++) tileOf[Index(t.OriginX + x - MinX, t.OriginZ + z - MinZ)] = i;
            foreach (var piece in t.Pieces)
                if (pieces.Find(piece.Kind.Name)?.Autoplay is AutoplayRole.Wall or AutoplayRole.Use)
                    wall[Index(t.OriginX + piece.X - MinX, t.OriginZ + piece.Z - MinZ)] = true;
        }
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
            Tiles[i] = managers.FirstOrDefault(m => m.SceneObject.Name == "Tile " + Level.Tiles[i].Name);
        Array.Clear(voxels);
        Array.Clear(childCubes);
        foreach (var v in scenes.Of<Voxel>())
        {
            var (x, z) = CellOf(v.Transform.Position);
            if (!Inside(x, z)) continue;
            (voxels[Index(x, z)] ??= []).Add(v);
        }
        foreach (var c in scenes.Of<ChildVoxel>())
        {
            var (x, z) = CellOf(c.Transform.Position);
            if (!Inside(x, z)) continue;
            (childCubes[Index(x, z)] ??= []).Add(c);
        }
    }

    /// <summary>The hardest dirt level still standing on the cell, or -1 when it is clear.</summary>
    public int DirtLevel(int index)
    {
        var level = -1;
        if (voxels[index] is { } vs)
            foreach (var v in vs)
            {
                if (!v.IsDestroyed && !v.SceneObject.IsDestroyed && !v.SceneObject.IsPendingDestroy) level = Math.Max(level, v.VoxelLevel);
                // the child cubes a dug voxel took from its pool, while they still stand in its cell
                else
                    foreach (var child in v.VoxelChilds)
                        if (child.GetComponent<ChildVoxel>() is { Owner: var owner } c && owner == v && child.ActiveInHierarchy && !child.IsPendingDestroy)
                            level = Math.Max(level, c.VoxelLevel);
            }
        if (childCubes[index] is { } cs)
            foreach (var c in cs)
                if (!c.IsDestroyed && !c.SceneObject.IsDestroyed && !c.SceneObject.IsPendingDestroy && c.SceneObject.ActiveInHierarchy)
                    level = Math.Max(level, c.VoxelLevel);
        return level;
    }

    /// <summary>Dirt cubes still standing in the level.</summary>
    public int CubesLeft()
    {
        var n = 0;
        foreach (var vs in voxels)
            if (vs != null)
                foreach (var v in vs)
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
        return cost;
    }

    public bool IsWall(int index) => wall[index];
}
