using Corvane.Levels;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>
/// Every shipped level can be played through: the autoplay plays it headless, from its file, through the game's own
/// scene registration, with the same input a player gives, and buys every tile. What it did is kept for the next run.
/// </summary>
public class ShippedLevelTests : IDisposable
{
    private const float Frame = 1f / 60f;
    // the biggest shipped levels take the autoplay several game minutes (content/levels/README.md lists them)
    private const int MaxFrames = (int)(60 * LevelTools.TimeLimit);

    public ShippedLevelTests() => StaticState.Reset();

    public void Dispose() => StaticState.Reset();

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in LevelScenes.Files(Path.Combine(AppContext.BaseDirectory, "content", "levels")))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    private static EngineRuntime Boot(MemoryPreferenceStore store, List<LogMessage> lines, bool autoplay = true)
    {
        StaticState.Reset();
        var runtime = new EngineRuntime(store, seed: 7);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        runtime.Log.MessageLogged += lines.Add;
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions { Autoplay = autoplay });
        return runtime;
    }

    private static MazeManager[] Tiles(EngineRuntime runtime) => runtime.Scenes.FindObjectsOfType<MazeManager>(includeInactive: true);

    private static bool AllBought(EngineRuntime runtime)
    {
        var tiles = Tiles(runtime);
        return tiles.Length > 0 && tiles.All(t => t.isEnabled);
    }

    private static int RunUntilAllBought(EngineRuntime runtime)
    {
        // the tiles are looked up once (a search walks every object, and the big levels have thousands)
        MazeManager[]? tiles = null;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            runtime.Step(Frame);
            if (frame < 3) continue;
            tiles ??= Tiles(runtime);
            if (frame % 10 == 0 && tiles.Length > 0 && tiles.All(t => t.isEnabled)) return frame;
        }
        return -1;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autoplay_buys_every_tile_and_the_next_run_keeps_them(string level)
    {
        Assert.NotEmpty(Levels());
        var store = new MemoryPreferenceStore();
        var lines = new List<LogMessage>();
        int tilesToBuy, cubesLeft;
        using (var first = Boot(store, lines))
        {
            first.Scenes.LoadImmediately(level);
            first.Step(Frame);
            Assert.Equal(level, first.Scenes.Active.Name);
            tilesToBuy = Tiles(first).Count(t => !t.isEnabled);
            Assert.True(tilesToBuy > 0, "a level has tiles to buy");

            var frames = RunUntilAllBought(first);
            Assert.True(frames >= 0, $"{level}: tiles still locked after {MaxFrames} frames: "
                + string.Join(", ", Tiles(first).Where(t => !t.isEnabled).Select(t => t.SceneObject.Name)));
            var report = RunReport.Of(first).Fields;
            Assert.Equal(tilesToBuy, report["tilesBought"]());
            Assert.Equal(tilesToBuy, report["tilesTotal"]());
            Assert.True((int)report["cubesDug"]()! > 0);
            // it goes on until nothing is left in reach: every gem and chest of a shipped level can be had
            // (the portal is the last thing it walks to: setting off for it ends the look, so the run quits with the
            // level not won; a quit with the level won would move on and clear the level's saves, as the win card does)
            var autoplay = first.Scenes.FindObjectOfType<Delvrun.Autoplay>()!;
            var won = false;
            LevelEvents.OnWinLevel += () => won = true;
            for (int i = 0, idle = 0; i < 60 * 300 && idle < 120 && !won && autoplay.Doing != "Win"; i++)
            {
                first.Step(Frame);
                idle = autoplay.Doing == "None" ? idle + 1 : 0;
            }
            var gemsLeft = first.Scenes.FindObjectsOfType<GemManager>(includeInactive: true).Where(g => g.HasBeenCollected?.Value != true).Select(g => g.SceneObject.GetPath()).ToList();
            var chestsLeft = first.Scenes.FindObjectsOfType<ChestManager>(includeInactive: true).Where(c => c.HasBeenOpened?.Value != true).Select(c => c.SceneObject.Name).ToList();
            Assert.True(gemsLeft.Count == 0 && chestsLeft.Count == 0, $"{level}: left {string.Join(", ", gemsLeft.Concat(chestsLeft))}");
            cubesLeft = (int)report["cubesLeft"]()!;
            first.Quit();
        }
        Assert.DoesNotContain(lines, m => m.Level == LogLevel.Error);
        Assert.Equal(tilesToBuy, store.GetInt(MazeManager.TilesUnlockedKey));

        lines.Clear();
        using var second = Boot(store, lines, autoplay: false);
        second.Scenes.LoadImmediately(level);
        for (var i = 0; i < 3; i++) second.Step(Frame);
        Assert.True(AllBought(second));
        var again = RunReport.Of(second).Fields;
        Assert.Equal(tilesToBuy, again["tilesBought"]());
        // the player comes back where it stood, and may dig what it stands against there
        Assert.Equal(cubesLeft - (int)again["cubesDug"]()!, again["cubesLeft"]());
        Assert.True((int)again["cubesDug"]()! <= 2);
        Assert.Equal(tilesToBuy, lines.Count(m => m.Text.StartsWith("Noticed that maze has been purchased: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void From_the_splash_the_autoplay_plays_the_saved_level_and_buys_its_tiles()
    {
        var store = new MemoryPreferenceStore();
        var lines = new List<LogMessage>();
        using var runtime = Boot(store, lines);
        runtime.Scenes.LoadImmediately(GameScenes.SplashScene);
        var frames = 0;
        while (frames++ < 60 * 30 && runtime.Scenes.Active.Name != "Level 1") runtime.Step(Frame);
        Assert.Equal("Level 1", runtime.Scenes.Active.Name);
        Assert.True(RunUntilAllBought(runtime) >= 0, string.Join("\n", lines.Select(l => l.Text).TakeLast(30)));
        Assert.Equal(0, runtime.Scenes.FindObjectOfType<LevelCounter>()!.LevelNumber);
    }
}
