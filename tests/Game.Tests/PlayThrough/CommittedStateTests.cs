using Delvrun;
using Delvrun.Content.Levels;
using Delvrun.Puzzles;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>
/// Every state a crash can leave is one play can make: the autoplay plays the shipped levels while the store is
/// read at each point where it can reach the disk (every flush, and every frame's end, where the store flushes on its
/// own), and the saved keys of each game action must agree there: keys held and doors opened against keys picked
/// up, crystals held and locks lit against crystals picked up, the count of bought tiles against their flags, and
/// the player's worth in coins (coins, coins paid into pads, gems at the buyer's rate) never falling.
/// DELVRUN_SOAK=1 plays longer.
/// </summary>
public sealed class CommittedStateTests : IDisposable
{
    public void Dispose() => StaticState.Reset();

    /// <summary>A store that shows each state it would commit to the checker.</summary>
    private sealed class CheckedStore(Action<CheckedStore> check) : MemoryPreferenceStore
    {
        public int Checks { get; private set; }

        protected override void Committed()
        {
            Checks++;
            check(this);
        }

        public override void Tick(double realSeconds)
        {
            Checks++;
            check(this);
        }
    }

    /// <summary>The saved keys of the pieces seen so far, by what they stand for.</summary>
    private sealed class Pieces
    {
        public readonly HashSet<string> Keys = [], Doors = [], Tiles = [];
        public readonly Dictionary<string, int> Crystals = [], Locks = [];
        public readonly HashSet<string> Pads = [];
        public int Rate = 1;

        public void Gather(EngineRuntime runtime)
        {
            foreach (var k in runtime.Scenes.FindObjectsOfType<DoorKeyManager>(includeInactive: true))
                if (k.HasBeenOpened is { } f) Keys.Add(f.Key);
            foreach (var d in runtime.Scenes.FindObjectsOfType<DoorManager>(includeInactive: true))
                if (d.HasBeenOpened is { } f) Doors.Add(f.Key);
            foreach (var t in runtime.Scenes.FindObjectsOfType<MazeManager>(includeInactive: true))
                if (t.HasBeenPurchased is { } f) Tiles.Add(f.Key);
            foreach (var a in runtime.Scenes.FindObjectsOfType<PortalActivatorManager>(includeInactive: true))
                if (a.HasBeenCollected is { } f) Crystals[f.Key] = a.activatorNumber;
            foreach (var b in runtime.Scenes.FindObjectsOfType<BuyAreaManager>(includeInactive: true))
                Pads.Add(b.SceneObject.GetUniqueID() + BuyAreaManager.GoldSpentKeySuffix);
            foreach (var g in runtime.Scenes.FindObjectsOfType<GemsBuyerManager>(includeInactive: true)) Rate = g.gemsValueInCoin;
            foreach (var p in runtime.Scenes.FindObjectsOfType<PortalDoorManager>(includeInactive: true))
                foreach (var l in p.activators)
                    if (l.opened is { } f) Locks[f.Key] = l.ActivatorNumber;
        }

        private Dictionary<string, int>? before;

        /// <summary>
        /// What this committed state breaks, against the one committed before it: each change of a count is matched by
        /// the flags set since (a replayed level deletes its flags and leaves the counts, so only flags set count).
        /// </summary>
        public string? Broken(IPreferenceStore s)
        {
            var now = new Dictionary<string, int>();
            foreach (var k in Keys.Concat(Doors).Concat(Tiles).Concat(Crystals.Keys).Concat(Locks.Keys)) now[k] = s.GetInt(k);
            var last0 = before;
            var kinds = Crystals.Values.Concat(Locks.Values).Distinct().ToList();
            now["Bank_DoorKeys"] = s.GetInt("Bank_DoorKeys");
            now[MazeManager.TilesUnlockedKey] = s.GetInt(MazeManager.TilesUnlockedKey);
            foreach (var kind in kinds) now["Bank_PortalActivator" + kind] = s.GetInt("Bank_PortalActivator" + kind);
            // the player's worth in coins: coins held, coins paid into pads, gems at the buyer's rate; paying and selling
            // move worth from one to another, pickups add to it, nothing takes it away but a replayed level's cleared pads
            var padsCleared = Pads.Any(p => last0?.ContainsKey(p) == true && !s.HasKey(p));
            foreach (var p in Pads) if (s.HasKey(p)) now[p] = s.GetInt(p);
            now["worth"] = s.GetInt("Bank_Coins") + Pads.Sum(p => s.GetInt(p)) + s.GetInt("Bank_Gems") * Rate;
            var last = before;
            before = now;
            if (last == null) return null;
            int Was(string k) => last.TryGetValue(k, out var v) ? v : 0;
            int Change(string k) => now[k] - Was(k);
            int NewlySet(IEnumerable<string> keys) => keys.Count(k => now[k] == 1 && Was(k) != 1);
            if (Change("Bank_DoorKeys") != NewlySet(Keys) - NewlySet(Doors))
                return $"keys held changed by {Change("Bank_DoorKeys")}, {NewlySet(Keys)} keys picked up, {NewlySet(Doors)} doors opened";
            foreach (var kind in kinds)
            {
                var held = Change("Bank_PortalActivator" + kind);
                var picked = NewlySet(Crystals.Where(c => c.Value == kind).Select(c => c.Key));
                var lit = NewlySet(Locks.Where(c => c.Value == kind).Select(c => c.Key));
                if (held != picked - lit) return $"crystals of kind {kind} held changed by {held}, {picked} picked up, {lit} locks lit";
            }
            if (!padsCleared && Change("worth") < 0)
                return $"the player's worth in coins fell by {-Change("worth")} (coins {s.GetInt("Bank_Coins")}, gems {s.GetInt("Bank_Gems")}, paid {Pads.Sum(p => s.GetInt(p))})";
            if (Change(MazeManager.TilesUnlockedKey) != NewlySet(Tiles))
                return $"TilesUnlocked changed by {Change(MazeManager.TilesUnlockedKey)}, {NewlySet(Tiles)} tiles bought";
            return null;
        }
    }

    [Fact]
    public void Every_committed_state_of_an_autoplay_through_the_shipped_levels_is_one_play_can_make()
    {
        var frames = Environment.GetEnvironmentVariable("DELVRUN_SOAK") == "1" ? 40_000 : 15_000;
        var pieces = new Pieces();
        var broken = new List<string>();
        var frame = 0;
        var store = new CheckedStore(s =>
        {
            if (broken.Count < 5 && pieces.Broken(s) is { } why) broken.Add($"frame {frame}: {why}");
        });
        StaticState.Reset();
        using var runtime = new EngineRuntime(store, seed: 1);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions { Autoplay = true });
        var levels = new HashSet<string>();
        runtime.Scenes.SceneLoaded += _ => pieces.Gather(runtime); // before the new level's first commit
        runtime.Scenes.LoadImmediately("Level 1");
        pieces.Gather(runtime);
        for (; frame < frames; frame++)
        {
            runtime.Step(1f / 60f);
            levels.Add(runtime.Scenes.Active.Name);
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
        Assert.True(levels.Count >= 2, "the autoplay did not get past the first level: " + string.Join(", ", levels));
        Assert.True(pieces.Locks.Count > 0 && pieces.Crystals.Count > 0);
        Assert.True(store.Checks > frames);
    }
}
