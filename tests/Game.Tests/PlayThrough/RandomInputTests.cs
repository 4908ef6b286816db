using System.Numerics;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>
/// A player who does anything: random key holds (WASD and their pairs, 1 to 90 frames each) and mouse drags on the
/// joystick zone, for 12,000 frames on every shipped level. The digger's state stays finite and at its height, it
/// never stands in a wall or a locked tile nor ends stuck, no frame throws, nothing logs an error. A few seeds run by default; DELVRUN_FUZZ_SEEDS=N runs N seeds per level.
/// Before the position locks were held by the physics step, nine seeds in ten ended with a NaN digger on Level 1.
/// </summary>
public class RandomInputTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int Frames = 12_000;
    private const string SeedsVariable = "DELVRUN_FUZZ_SEEDS";

    public void Dispose() => StaticState.Reset();

    public static TheoryData<string, int> Runs()
    {
        var seeds = int.TryParse(Environment.GetEnvironmentVariable(SeedsVariable), out var n) && n > 0 ? n : 1;
        var data = new TheoryData<string, int>();
        foreach (var file in LevelScenes.Files(Path.Combine(AppContext.BaseDirectory, "content", "levels")))
            for (var seed = 1; seed <= seeds; seed++)
                data.Add(Path.GetFileNameWithoutExtension(file), seed);
        return data;
    }

    /// <summary>The cells a digger may stand on: every tile's cell (with the tile's name) and the buy pads' cells.</summary>
    private static Dictionary<(int, int), string?> OpenGround(LevelFile level)
    {
        var cells = new Dictionary<(int, int), string?>();
        foreach (var t in level.Tiles)
        {
            for (var z = 0; z < t.Depth; z++)
                for (var x = 0; x < t.Width; x++) cells[(t.OriginX + x, t.OriginZ + z)] = t.Name;
        }
        foreach (var t in level.Tiles.Where(t => level.Tiles.Any(o => o.Neighbours.Contains(t.Name))))
        {
            var (px, pz) = t.BuyPad ?? (t.Width / 2, -1);
            cells.TryAdd((t.OriginX + px, t.OriginZ + pz), null);
        }
        return cells;
    }

    private static readonly Key[][] Holds =
    [
        [], [Key.W], [Key.A], [Key.S], [Key.D], [Key.W, Key.A], [Key.W, Key.D], [Key.S, Key.A], [Key.S, Key.D],
        [Key.W, Key.S], [Key.A, Key.D],
    ];

    [Theory]
    [MemberData(nameof(Runs))]
    public void Random_keys_and_drags_never_break_the_digger(string level, int seed)
    {
        StaticState.Reset();
        var lines = new List<LogMessage>();
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: seed);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        runtime.Log.MessageLogged += lines.Add;
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions());
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        runtime.Scenes.LoadImmediately(level);
        input.Tap(Key.Space);
        runtime.Step(Frame);
        var player = PlayerInventoryManager.Instance!.Transform;
        var height = player.Position.Y;
        var built = runtime.Scenes.FindObjectOfType<BuiltLevel>()!.Context!;
        var ground = OpenGround(built.Level);
        // looked up now: the level's build context lets its tiles go once the level is gone
        var tiles = built.Tiles.ToDictionary(t => t.File.Name, t => t.Manager);
        var cellSize = built.CellSize;
        // a random play that wins the level is over: the next level follows
        var won = false;
        Corvane.Levels.LevelEvents.OnWinLevel += () => won = true;

        var rng = new Random(seed * 7919 + level.GetHashCode(StringComparison.Ordinal));
        var left = 0;
        var dragging = false;
        var drag = Vector2.Zero;
        var dragStep = Vector2.Zero;
        var travelled = 0f;
        var last = player.Position;
        for (var frame = 0; frame < Frames; frame++)
        {
            if (left-- <= 0)
            {
                input.ReleaseAll();
                dragging = rng.Next(4) == 0;
                if (dragging)
                {
                    // anywhere on the lower two thirds of the screen, away from the pause button
                    drag = new Vector2(100 + rng.NextSingle() * 1000, 60 + rng.NextSingle() * 400);
                    dragStep = new Vector2(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1) * rng.NextSingle() * 12;
                    input.MoveMouse(drag);
                    input.SetMouseButton(0, true);
                }
                else
                {
                    foreach (var k in Holds[rng.Next(Holds.Length)]) input.Press(k);
                }
                left = rng.Next(1, 91);
            }
            else if (dragging)
            {
                drag += dragStep;
                input.MoveMouse(drag);
            }
            runtime.Step(Frame);
            if (won) return;
            Assert.True(runtime.Scenes.Active.Name == level, $"{level}, seed {seed}, frame {frame}: the level was left for {runtime.Scenes.Active.Name} without a win");
            var p = player.Position;
            travelled += Vector3.Distance(p, last);
            last = p;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), $"{level}, seed {seed}, frame {frame}: the digger is at {p}");
            Assert.True(MathF.Abs(p.Y - height) < 1e-4f, $"{level}, seed {seed}, frame {frame}: the digger left its height ({p.Y})");
            var cell = ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));
            Assert.True(ground.TryGetValue(cell, out var tile), $"{level}, seed {seed}, frame {frame}: the digger is in a wall, at {p}");
            Assert.True(tile == null || tiles[tile].isEnabled,
                $"{level}, seed {seed}, frame {frame}: the digger is inside the locked tile {tile}, at {p}");
        }
        Assert.True(travelled > 100, $"{level}, seed {seed}: the digger only went {travelled} units");
        // wherever the play left it, the digger is not stuck: one of the four ways takes it somewhere
        input.ReleaseAll();
        var moved = 0f;
        foreach (var way in new[] { Key.W, Key.A, Key.S, Key.D })
        {
            var from = player.Position;
            input.Press(way);
            for (var frame = 0; frame < 60; frame++) runtime.Step(Frame);
            input.Release(way);
            moved = MathF.Max(moved, Vector3.Distance(from, player.Position));
        }
        Assert.True(moved > 0.3f, $"{level}, seed {seed}: the digger is stuck at {player.Position}");
        Assert.DoesNotContain(lines, m => m.Level == LogLevel.Error);
        Assert.DoesNotContain(lines, m => m.Text.Contains("non-finite", StringComparison.Ordinal));
    }
}
