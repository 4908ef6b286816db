using System.Globalization;
using System.Text;

namespace Delvrun.Content.Levels;

/// <summary>
/// Writes a level in the level-file format from a seed and a <see cref="LevelRecipe"/>: a chain of maze tiles that
/// climbs north and east, each tile's dirt as hard as or harder than the one before, with the shovel that opens it
/// lying in the tile before; gems in the dirt, chests in caves, key and lever rooms walled with stone, crystals for
/// the portal's locks, and prices the gems of the earlier tiles can pay. The same seed and recipe always give the
/// same text, which a designer can open, read and edit like a hand-made level. Whether it can be won is for
/// <see cref="LevelSolver"/> (and the autoplay) to say.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Coins a gem fetches at the generated levels' stall.</summary>
    public const int Rate = 3;

    private const char Empty = '.';

    private sealed class TilePlan(int index, int width, int depth)
    {
        public readonly int Index = index;
        public readonly int Width = width;
        public readonly int Depth = depth;
        public readonly char[,] Dirt = new char[width, depth];
        public readonly char[,] Pieces = new char[width, depth];

        /// <summary>Cells a room, the entry or the exit holds: nothing else is put there.</summary>
        public readonly bool[,] Reserved = new bool[width, depth];

        public readonly List<string> Legend = [];
        public int OriginX;
        public int OriginZ;
        public int Base;
        public int Price;

        /// <summary>The tile's buy pad (relative to the tile) and the cell just inside it.</summary>
        public (int X, int Z) Pad;
        public (int X, int Z) Entry;

        /// <summary>The cell next to the following tile's pad.</summary>
        public (int X, int Z)? Exit;

        private char nextLegend = 'A';

        public string Name => Index == 0 ? "Camp" : $"Tile{Index}";

        public bool Inside(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

        /// <summary>A legend character this tile does not use yet (the fixed glyphs' letters left out).</summary>
        public char NewLegend()
        {
            while ("DGPZ".Contains(nextLegend)) nextLegend++;
            return nextLegend++;
        }

        public void Clear(int x, int z, bool reserve = true)
        {
            Dirt[x, z] = Empty;
            if (reserve) Reserved[x, z] = true;
        }
    }

    /// <summary>Seeds tried for one level before the last one is taken as it is.</summary>
    public const int MaxTries = 40;

    /// <summary>
    /// A seed made from two numbers, the same in every process (unlike <see cref="HashCode"/>, which is randomised per
    /// run): the same install and level number, or the same tool seed and index, always give the same level.
    /// </summary>
    public static int MixSeed(int a, int b)
    {
        unchecked
        {
            var h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0xC2B2AE3Du;
            h ^= h >> 13;
            return (int)(h & int.MaxValue);
        }
    }

    /// <summary>
    /// Generates from <paramref name="seed"/> and the seeds after it until <see cref="LevelSolver"/> wins a level, at
    /// most <see cref="MaxTries"/> times; the last one is returned when none is won. <paramref name="tries"/> counts the
    /// seeds used; <paramref name="won"/> says whether the returned level was won. An unreadable level (a generator
    /// fault) counts as not won and is reported to <paramref name="fault"/>.
    /// </summary>
    public static string GenerateWinnable(string name, LevelRecipe recipe, int seed, out int tries, out bool won, Action<string>? fault = null)
    {
        var text = "";
        won = false;
        for (tries = 1; ; tries++, seed = (seed * 16807 + 1) & int.MaxValue)
        {
            text = Generate(name, recipe, seed);
            try
            {
                won = LevelSolver.Solve(LevelFileParser.Parse(text, name + ".level")).Winnable;
            }
            catch (LevelFormatException e)
            {
                fault?.Invoke($"generated level {name} (seed {seed}) is not a valid level file: {e.Message}");
            }
            if (won || tries == MaxTries) return text;
        }
    }

    /// <summary>The text of a generated level.</summary>
    public static string Generate(string name, LevelRecipe recipe, int seed)
    {
        var random = new Random(seed);
        var tiles = Layout(recipe, random);
        foreach (var t in tiles) FillDirt(t, recipe, tiles.Count, random);
        PlaceStart(tiles[0], random);
        PlaceShovels(tiles, random);
        PlacePortal(tiles[^1], recipe, random);
        var crystals = PlaceRooms(tiles, recipe, random);
        PlaceCrystals(tiles, crystals, random);
        foreach (var t in tiles) PlaceGems(t, recipe, random);
        PlaceChests(tiles, recipe, random);
        Price(tiles, recipe);
        return Write(name, seed, recipe, tiles);
    }

    private static List<TilePlan> Layout(LevelRecipe recipe, Random random)
    {
        var tiles = new List<TilePlan>();
        var x = 0;
        var z = 0;
        (int X, int Z) pad = (0, 0), entry = (recipe.TileWidth / 2, 0);
        for (var i = 0; i < recipe.Tiles; i++)
        {
            var t = new TilePlan(i, recipe.TileWidth, recipe.TileDepth) { OriginX = x, OriginZ = z, Pad = pad, Entry = entry };
            tiles.Add(t);
            // the next tile lies north or east; its pad stands in the one-cell gap between the two
            if (i == 0 || random.Next(2) == 0)
            {
                var px = random.Next(2, t.Width - 2);
                t.Exit = (px, t.Depth - 1);
                z += t.Depth + 1;
                pad = (px, -1);
                entry = (px, 0);
            }
            else
            {
                var pz = random.Next(2, t.Depth - 2);
                t.Exit = (t.Width - 1, pz);
                x += t.Width + 1;
                pad = (-1, pz);
                entry = (0, pz);
            }
        }
        tiles[^1].Exit = null;
        return tiles;
    }

    /// <summary>Fills a tile with its dirt: mostly its base level, softer patches, a few caves and some cubes hiding smaller ones.</summary>
    private static void FillDirt(TilePlan t, LevelRecipe recipe, int tileCount, Random random)
    {
        t.Base = tileCount <= 1 ? 0 : (int)Math.Round((double)t.Index * recipe.MaxDirt / (tileCount - 1), MidpointRounding.AwayFromZero);
        for (var z = 0; z < t.Depth; z++)
            for (var x = 0; x < t.Width; x++)
            {
                var level = t.Base > 0 && random.Next(4) == 0 ? t.Base - 1 : t.Base;
                t.Dirt[x, z] = random.Next(9) == 0 ? (char)('a' + level) : (char)('0' + level);
                t.Pieces[x, z] = Empty;
            }
        // caves: short random walks of open floor
        for (var cave = 0; cave < 2 + t.Width * t.Depth / 40; cave++)
        {
            int cx = random.Next(1, t.Width - 1), cz = random.Next(1, t.Depth - 1);
            for (var step = 0; step < 5; step++)
            {
                t.Dirt[cx, cz] = Empty;
                cx = Math.Clamp(cx + random.Next(-1, 2), 1, t.Width - 2);
                cz = Math.Clamp(cz + random.Next(-1, 2), 1, t.Depth - 2);
            }
        }
        // the way in and the way on stay soft enough to dig with the shovel the tile before gives
        t.Reserved[t.Entry.X, t.Entry.Z] = true;
        if (t.Exit is { } exit) t.Reserved[exit.X, exit.Z] = true;
    }

    private static void PlaceStart(TilePlan camp, Random random)
    {
        var (sx, sz) = (camp.Width / 2, 0);
        for (var x = 1; x < camp.Width - 1; x++) camp.Clear(x, 0);
        for (var x = sx - 2; x <= sx + 2; x++) camp.Clear(x, 1);
        camp.Pieces[sx, 0] = '@';
        var stall = random.Next(2) == 0 ? sx - 2 : sx + 2;
        camp.Pieces[stall, 1] = '$';
        camp.Legend.Add($"$ gembuyer rate={Rate}");
    }

    /// <summary>Each tile harder than the one before gets its shovel in that earlier tile, in a small cleared nook.</summary>
    private static void PlaceShovels(List<TilePlan> tiles, Random random)
    {
        var have = 0;
        for (var i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            var need = MaxLevel(t);
            if (need <= have) continue;
            // the first tile's own shovel lies at the start; later ones in the tile before
            var host = i == 0 ? t : tiles[i - 1];
            if (!FreeCell(host, random, 1, out var x, out var z)) (x, z) = (host.Entry.X, host.Entry.Z);
            host.Clear(x, z);
            var id = host.NewLegend();
            host.Pieces[x, z] = id;
            host.Legend.Add($"{id} shovel level={need}");
            if (i == 0) SoftenAround(host, x, z, 0);
            have = need;
        }
    }

    private static int MaxLevel(TilePlan t)
    {
        var max = 0;
        foreach (var c in t.Dirt)
            if (c != Empty) max = Math.Max(max, c is >= 'a' and <= 'j' ? c - 'a' : c - '0');
        return max;
    }

    /// <summary>Digs the dirt around a cell down to a level (so a first shovel can be reached with none).</summary>
    private static void SoftenAround(TilePlan t, int x, int z, int level)
    {
        for (var dz = -2; dz <= 2; dz++)
            for (var dx = -2; dx <= 2; dx++)
            {
                int cx = x + dx, cz = z + dz;
                if (!t.Inside(cx, cz) || t.Dirt[cx, cz] == Empty) continue;
                var c = t.Dirt[cx, cz];
                var l = c is >= 'a' and <= 'j' ? c - 'a' : c - '0';
                if (l > level) t.Dirt[cx, cz] = (char)('0' + level);
            }
        // the path from the start to the nook
        var (sx, sz) = (t.Width / 2, 0);
        for (var cx = Math.Min(sx, x); cx <= Math.Max(sx, x); cx++) t.Dirt[cx, sz] = t.Dirt[cx, sz] == Empty ? Empty : (char)('0' + level);
        for (var cz = Math.Min(sz, z); cz <= Math.Max(sz, z); cz++) t.Dirt[x, cz] = t.Dirt[x, cz] == Empty ? Empty : (char)('0' + level);
    }

    private static void PlacePortal(TilePlan last, LevelRecipe recipe, Random random)
    {
        if (!FreeRoom(last, random, 1, out var x, out var z)) (x, z) = (last.Width / 2, last.Depth / 2);
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
                if (last.Inside(x + dx, z + dz)) last.Clear(x + dx, z + dz);
        last.Pieces[x, z] = 'P';
        var locks = string.Join(",", Enumerable.Range(0, Math.Clamp(recipe.Locks, 1, 3)));
        last.Legend.Add($"P portal locks={locks}");
    }

    /// <summary>Key rooms and lever rooms: a 3x3 room inside a ring of stone with its door on one side; returns the rooms' middle cells, where crystals or treasure go.</summary>
    private static List<(TilePlan Tile, int X, int Z)> PlaceRooms(List<TilePlan> tiles, LevelRecipe recipe, Random random)
    {
        var rooms = new List<(TilePlan, int, int)>();
        var keyRooms = recipe.KeyDoors;
        var leverRooms = recipe.Levers;
        // rooms go in the later tiles, never the camp
        for (var i = tiles.Count - 1; i >= 1 && keyRooms + leverRooms > 0; i--)
        {
            var t = tiles[i];
            if (t.Width < 9 || t.Depth < 7) continue;
            if (!FreeRoom(t, random, 2, out var x, out var z)) continue;
            var isKey = keyRooms > 0 && (leverRooms == 0 || random.Next(2) == 0);
            for (var dz = -2; dz <= 2; dz++)
                for (var dx = -2; dx <= 2; dx++)
                {
                    var ring = Math.Abs(dx) == 2 || Math.Abs(dz) == 2;
                    t.Clear(x + dx, z + dz);
                    if (ring) t.Pieces[x + dx, z + dz] = '#';
                }
            // the door faces the tile's middle
            var (doorX, doorZ) = z + 2 < t.Depth - 1 && z < t.Depth / 2 ? (x, z + 2) : (x, z - 2);
            var (outX, outZ) = (doorX, doorZ + (doorZ > z ? 1 : -1));
            if (isKey)
            {
                t.Pieces[doorX, doorZ] = 'D';
                // the key lies outside, somewhere in the same tile
                if (FreeCell(t, random, 0, out var kx, out var kz))
                {
                    t.Clear(kx, kz);
                    t.Pieces[kx, kz] = 'k';
                }
                keyRooms--;
            }
            else
            {
                var door = t.NewLegend();
                var lever = t.NewLegend();
                t.Pieces[doorX, doorZ] = door;
                t.Legend.Add($"{door} switchdoor");
                if (FreeCell(t, random, 0, out var lx, out var lz))
                {
                    t.Clear(lx, lz);
                    t.Pieces[lx, lz] = lever;
                    t.Legend.Add($"{lever} lever doors={door}");
                }
                leverRooms--;
            }
            if (t.Inside(outX, outZ)) t.Clear(outX, outZ);
            rooms.Add((t, x, z));
        }
        return rooms;
    }

    /// <summary>One crystal per portal lock: in the rooms first, then in free cells of the tiles before the last.</summary>
    private static void PlaceCrystals(List<TilePlan> tiles, List<(TilePlan Tile, int X, int Z)> rooms, Random random)
    {
        var last = tiles[^1];
        var locks = last.Legend.First(l => l.StartsWith("P portal", StringComparison.Ordinal)).Split('=')[1].Split(',').Length;
        for (var kind = 0; kind < locks; kind++)
        {
            TilePlan host;
            int x, z;
            if (kind < rooms.Count)
                (host, x, z) = rooms[kind];
            else
            {
                host = tiles.Count > 1 ? tiles[Math.Max(0, tiles.Count - 2 - kind % Math.Max(1, tiles.Count - 1))] : last;
                if (!FreeCell(host, random, 1, out x, out z)) continue;
                host.Clear(x, z);
            }
            var id = host.NewLegend();
            host.Pieces[x, z] = id;
            host.Legend.Add($"{id} activator kind={kind}");
        }
        // rooms without a crystal hold a big gem
        for (var i = locks; i < rooms.Count; i++) rooms[i].Tile.Pieces[rooms[i].X, rooms[i].Z] = 'G';
    }

    private static void PlaceGems(TilePlan t, LevelRecipe recipe, Random random)
    {
        var wanted = recipe.GemsPerTile + random.Next(-2, 3);
        for (var tries = 0; wanted > 0 && tries < 400; tries++)
        {
            int x = random.Next(t.Width), z = random.Next(t.Depth);
            if (t.Pieces[x, z] != Empty || t.Reserved[x, z]) continue;
            t.Pieces[x, z] = random.Next(12) == 0 ? 'G' : 'g';
            wanted--;
        }
    }

    private static void PlaceChests(List<TilePlan> tiles, LevelRecipe recipe, Random random)
    {
        for (var i = 0; i < recipe.Chests; i++)
        {
            var t = tiles[random.Next(tiles.Count)];
            if (!FreeCell(t, random, 1, out var x, out var z)) continue;
            t.Clear(x, z);
            t.Pieces[x, z] = 'c';
        }
    }

    /// <summary>A tile's price is about three quarters of what the tiles open before it can earn and has not been spent.</summary>
    private static void Price(List<TilePlan> tiles, LevelRecipe recipe)
    {
        var earned = 0;
        var spent = 0;
        for (var i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (i > 0)
            {
                var price = (int)Math.Floor((earned - spent) * 0.75 / 5) * 5;
                t.Price = Math.Max(10, price);
                spent += t.Price;
            }
            earned += Yield(t);
        }
        _ = recipe;
    }

    /// <summary>Coins a tile's gems and chests fetch at the stall (the shipped gem values: 1 a gem, 5 a big gem, 25 a chest).</summary>
    private static int Yield(TilePlan t)
    {
        var gems = 0;
        foreach (var c in t.Pieces)
            gems += c switch { 'g' => 1, 'G' => 5, 'c' => 25, _ => 0 };
        return gems * Rate;
    }

    /// <summary>A random cell with no piece and not reserved, at least <paramref name="margin"/> from the edges.</summary>
    private static bool FreeCell(TilePlan t, Random random, int margin, out int x, out int z)
    {
        for (var tries = 0; tries < 200; tries++)
        {
            x = random.Next(margin, t.Width - margin);
            z = random.Next(margin, t.Depth - margin);
            if (t.Pieces[x, z] == Empty && !t.Reserved[x, z]) return true;
        }
        x = z = 0;
        return false;
    }

    /// <summary>A free square of (2r+1) cells a side, clear of reserved cells and pieces, one cell in from the edges.</summary>
    private static bool FreeRoom(TilePlan t, Random random, int r, out int x, out int z)
    {
        for (var tries = 0; tries < 200; tries++)
        {
            x = random.Next(r + 1, t.Width - r - 1);
            z = random.Next(r + 1, t.Depth - r - 1);
            var ok = true;
            for (var dz = -r - 1; dz <= r + 1 && ok; dz++)
                for (var dx = -r - 1; dx <= r + 1 && ok; dx++)
                {
                    int cx = x + dx, cz = z + dz;
                    if (!t.Inside(cx, cz)) continue;
                    if (t.Reserved[cx, cz] || t.Pieces[cx, cz] != Empty) ok = false;
                }
            if (ok) return true;
        }
        x = z = 0;
        return false;
    }

    private static string Write(string name, int seed, LevelRecipe recipe, List<TilePlan> tiles)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"// Generated level (seed {seed}): {recipe.Tiles} tiles of {recipe.TileWidth}x{recipe.TileDepth}, dirt up to level {recipe.MaxDirt},\n");
        sb.Append(inv, $"// {recipe.KeyDoors} key door(s), {recipe.Levers} lever room(s), {recipe.Locks} portal lock(s). Edit freely: it is a level file like any other.\n");
        sb.Append(inv, $"level {name}\n");
        for (var i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            sb.Append('\n').Append(inv, $"tile {t.Name}\n");
            sb.Append(inv, $"  at {t.OriginX} {t.OriginZ}\n");
            if (i == 0) sb.Append("  open\n");
            else
            {
                sb.Append(inv, $"  price {t.Price}\n");
                sb.Append(inv, $"  buypad {t.Pad.X} {t.Pad.Z}\n");
            }
            if (i + 1 < tiles.Count) sb.Append(inv, $"  neighbours {tiles[i + 1].Name}\n");
            sb.Append("  dirt\n");
            for (var z = t.Depth - 1; z >= 0; z--)
            {
                sb.Append("    ");
                for (var x = 0; x < t.Width; x++) sb.Append(t.Dirt[x, z]);
                sb.Append('\n');
            }
            sb.Append("  pieces\n");
            for (var z = t.Depth - 1; z >= 0; z--)
            {
                sb.Append("    ");
                for (var x = 0; x < t.Width; x++) sb.Append(t.Pieces[x, z]);
                sb.Append('\n');
            }
            if (t.Legend.Count > 0)
            {
                sb.Append("  legend\n");
                foreach (var l in t.Legend) sb.Append("    ").Append(l).Append('\n');
            }
        }
        return sb.ToString();
    }
}
