namespace Delvrun.Content.Levels;

/// <summary>
/// Decides whether a level can be won, by playing its logic on the grid of cells instead of in the physics world:
/// from the start, everything reachable is taken (dirt the shovel can dig is dug on the way, gems and chests
/// collected, shovels, keys and crystals picked up, levers flipped and key doors opened), the gems are sold when the
/// stall is in reach, and then the cheapest tile whose pad is shown and in reach is bought; until the portal can be
/// reached with a crystal for each of its locks, or nothing more can be done. It starts with no shovel and no coins,
/// the worst a player can come with. The autoplay agrees with it on every shipped level (a test holds the two side by side).
/// </summary>
public static class LevelSolver
{
    /// <summary>The shipped gem stats and stall rate, used where a level file gives none.</summary>
    public sealed record Economy(int GemValue = 1, int BigGemValue = 5, int ChestGems = 25, int Rate = 1);

    public sealed record Result(bool Winnable, string Reason, int TilesBought, int CoinsEarned, int Steps);

    private enum Cell : byte { Wall, Floor, Pad }

    public static Result Solve(LevelFile level, Economy? economy = null)
    {
        economy ??= new Economy();
        var minX = level.Tiles.Min(t => Math.Min(t.OriginX, t.OriginX + (t.BuyPad?.X ?? t.Width / 2)));
        var minZ = level.Tiles.Min(t => Math.Min(t.OriginZ, t.OriginZ + (t.BuyPad?.Z ?? -1)));
        var maxX = level.Tiles.Max(t => Math.Max(t.OriginX + t.Width - 1, t.OriginX + (t.BuyPad?.X ?? 0)));
        var maxZ = level.Tiles.Max(t => Math.Max(t.OriginZ + t.Depth - 1, t.OriginZ + (t.BuyPad?.Z ?? 0)));
        var width = maxX - minX + 1;
        var depth = maxZ - minZ + 1;
        var n = width * depth;
        var tileOf = new int[n];
        Array.Fill(tileOf, -1);
        var dirt = new int[n];
        Array.Fill(dirt, -1);
        var piece = new PieceFile?[n];
        var padOf = new int[n];
        Array.Fill(padOf, -1);
        int Index(int gx, int gz) => gx - minX + (gz - minZ) * width;

        for (var ti = 0; ti < level.Tiles.Count; ti++)
        {
            var t = level.Tiles[ti];
            for (var z = 0; z < t.Depth; z++)
                for (var x = 0; x < t.Width; x++)
                {
                    var i = Index(t.OriginX + x, t.OriginZ + z);
                    tileOf[i] = ti;
                    dirt[i] = t.DirtAt(x, z)?.Level ?? -1;
                }
            foreach (var p in t.Pieces) piece[Index(t.OriginX + p.X, t.OriginZ + p.Z)] = p;
        }
        var shown = new HashSet<string>(level.Tiles.SelectMany(t => t.Neighbours));
        for (var ti = 0; ti < level.Tiles.Count; ti++)
        {
            var t = level.Tiles[ti];
            if (t.Open || !shown.Contains(t.Name)) continue;
            var (px, pz) = t.BuyPad ?? (t.Width / 2, -1);
            padOf[Index(t.OriginX + px, t.OriginZ + pz)] = ti;
        }

        var open = level.Tiles.Select(t => t.Open).ToArray();
        var padVisible = new bool[level.Tiles.Count];
        foreach (var (t, i) in level.Tiles.Select((t, i) => (t, i)))
            if (t.Open) foreach (var nb in t.Neighbours) if (level.Tiles.FirstOrDefault(x => x.Name == nb) is { } other) padVisible[level.Tiles.ToList().IndexOf(other)] = true;

        var start = -1;
        for (var i = 0; i < n; i++)
            if (piece[i]?.Kind == PieceKind.PlayerStart) start = i;
        if (start < 0) return new Result(false, "the level has no player start", 0, 0, 0);

        var shovel = 0;
        var keys = 0;
        var gems = 0;
        var coins = 0;
        var earned = 0;
        var bought = 0;
        var crystals = new HashSet<int>();
        var taken = new bool[n];
        var doorOpen = new bool[n];
        var leversOn = new HashSet<(int Tile, char Id)>();
        var rate = 0;
        var steps = 0;

        // a switch door stands open from the start when so set, and once any lever naming it is on (levers are only
        // ever flipped on here: a player flips a lever back only by choice)
        bool SwitchDoorOpen(int i)
        {
            var p = piece[i]!;
            var t = tileOf[i];
            if (p.Int("open", 0) == 1) return true;
            var id = p.Id.ToString();
            return level.Tiles[t].Pieces.Any(q => q.Kind == PieceKind.Lever && leversOn.Contains((t, q.Id)) && q.List("doors").Contains(id));
        }

        // whether a cell can be walked (digging its dirt on the way)
        bool Walkable(int i)
        {
            var t = tileOf[i];
            if (t < 0) return padOf[i] >= 0 && padVisible[padOf[i]];
            if (!open[t]) return false;
            var p = piece[i];
            if (p != null && !taken[i])
            {
                if (p.Kind == PieceKind.Wall || p.Kind == PieceKind.Chest || p.Kind == PieceKind.Lever || p.Kind == PieceKind.Portal
                    || p.Kind == PieceKind.GemBuyer) return false;
                if (p.Kind == PieceKind.Door && !doorOpen[i]) return false;
                if (p.Kind == PieceKind.SwitchDoor && !SwitchDoorOpen(i)) return false;
            }
            return dirt[i] <= shovel;
        }

        var portalReached = false;
        var progress = true;
        while (progress && steps < 10_000)
        {
            steps++;
            progress = false;
            // everything in reach, taken as the player walks there
            var seen = new bool[n];
            var queue = new Queue<int>();
            seen[start] = true;
            queue.Enqueue(start);
            var sellable = false;
            var padsInReach = new List<int>();
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                if (padOf[c] >= 0) padsInReach.Add(padOf[c]);
                var p = piece[c];
                if (p != null && !taken[c] && tileOf[c] >= 0)
                {
                    if (p.Kind == PieceKind.Gem) { gems += p.Int("value", economy.GemValue); taken[c] = true; }
                    else if (p.Kind == PieceKind.BigGem) { gems += p.Int("value", economy.BigGemValue); taken[c] = true; }
                    else if (p.Kind == PieceKind.Key) { keys++; taken[c] = true; progress = true; }
                    else if (p.Kind == PieceKind.Shovel) { shovel = Math.Max(shovel, p.Int("level", 0)); taken[c] = true; progress = true; }
                    else if (p.Kind == PieceKind.Activator) { crystals.Add(p.Int("kind", 0)); taken[c] = true; progress = true; }
                }
                var cx = c % width;
                var cz = c / width;
                foreach (var (dx, dz) in Neighbours)
                {
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                    var ni = nx + nz * width;
                    if (seen[ni]) continue;
                    var np = piece[ni];
                    if (np != null && !taken[ni] && tileOf[ni] >= 0 && open[tileOf[ni]])
                    {
                        // things used by bumping into them from a neighbouring cell
                        if (np.Kind == PieceKind.Chest)
                        {
                            gems += np.Int("gems", np.Settings.ContainsKey("coins") ? 0 : economy.ChestGems);
                            var chestCoins = np.Int("coins", 0);
                            coins += chestCoins;
                            earned += chestCoins;
                            taken[ni] = true;
                            progress = true;
                            continue;
                        }
                        if (np.Kind == PieceKind.GemBuyer) { sellable = true; rate = np.Int("rate", economy.Rate); }
                        if (np.Kind == PieceKind.Lever && leversOn.Add((tileOf[ni], np.Id))) progress = true;
                        if (np.Kind == PieceKind.Portal)
                        {
                            var locks = np.List("locks").Select(s => int.TryParse(s, out var k) ? k : -1);
                            if (locks.All(crystals.Contains)) portalReached = true;
                        }
                        if (np.Kind == PieceKind.Door && !doorOpen[ni] && keys > 0 && dirt[ni] <= shovel)
                        {
                            keys--;
                            doorOpen[ni] = true;
                            progress = true;
                        }
                    }
                    if (!Walkable(ni)) continue;
                    seen[ni] = true;
                    queue.Enqueue(ni);
                }
            }
            if (portalReached) return new Result(true, "won", bought, earned, steps);
            if (sellable && gems > 0)
            {
                coins += gems * rate;
                earned += gems * rate;
                gems = 0;
                progress = true;
            }
            if (progress) continue;
            // nothing more to take: buy the cheapest tile in reach
            var buy = padsInReach.Distinct().Where(t => !open[t]).OrderBy(t => level.Tiles[t].Price).FirstOrDefault(-1);
            if (buy >= 0 && coins >= level.Tiles[buy].Price)
            {
                coins -= level.Tiles[buy].Price;
                open[buy] = true;
                bought++;
                foreach (var nb in level.Tiles[buy].Neighbours)
                {
                    var other = level.Tiles.ToList().FindIndex(x => x.Name == nb);
                    if (other >= 0) padVisible[other] = true;
                }
                progress = true;
            }
            else if (buy >= 0)
                return new Result(false, $"'{level.Tiles[buy].Name}' costs {level.Tiles[buy].Price} coins and only {coins} can be had", bought, earned, steps);
        }
        var missing = level.AllPieces().Where(p => p.Piece.Kind == PieceKind.Portal).SelectMany(p => p.Piece.List("locks"))
            .Select(s => int.TryParse(s, out var k) ? k : -1).Where(k => !crystals.Contains(k)).ToList();
        return new Result(false, missing.Count > 0
            ? $"the crystal(s) of lock kind {string.Join(", ", missing)} cannot be reached"
            : "the portal cannot be reached", bought, earned, steps);
    }

    private static readonly (int, int)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];
}
