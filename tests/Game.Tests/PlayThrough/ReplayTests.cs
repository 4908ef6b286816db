/*
 * Lets the autoplay win the first two levels from the splash scene, then loads Level 2 a second
 * time and compares what starts afresh with what is kept. Tiles, chests, gems and the run report
 * must read as unplayed, while the coins and the shovel level in the preference store stay as they
 * were. The store and the log list belong to the one test, but StaticState is shared by the
 * process, so it is reset before and after.
 */
using Corvane.Levels;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>A won level that comes round again (the chapter list wrapping, a chapter replayed) plays anew; the player's coins and shovel stay.</summary>
public sealed class ReplayTests : IDisposable
{
    private const float Frame = 1f / 60f;

    public ReplayTests() => StaticState.Reset();

    public void Dispose() => StaticState.Reset();

    [Fact]
    public void A_won_level_comes_back_fresh_with_the_players_coins_and_shovel()
    {
        var store = new MemoryPreferenceStore();
        var lines = new List<LogMessage>();
        using var runtime = new EngineRuntime(store, seed: 3);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        runtime.Log.MessageLogged += lines.Add;
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions { Autoplay = true });
        runtime.Scenes.LoadImmediately(GameScenes.SplashScene);

        // the autoplay wins the first two levels and moves on
        LevelCounter? counter = null;
        // Caps the run at 21,600 frames, six minutes of game time; past that the assert below
        // fails and prints the last 20 log lines.
        for (var frame = 0; frame < 60 * 60 * 6; frame++)
        {
            runtime.Step(Frame);
            counter ??= runtime.Scenes.FindObjectOfType<LevelCounter>();
            // LevelNumber counts from zero, so 2 goes with the scene Level 3; the loop ends only
            // once the counter and the active scene agree.
            if (counter is { LevelNumber: >= 2 } && runtime.Scenes.Active.Name == "Level 3") break;
        }
        Assert.True(counter is { LevelNumber: 2 }, $"the autoplay reached level {counter?.LevelNumber}: "
            + string.Join("\n", lines.Select(l => l.Text).TakeLast(20)));
        Assert.Contains(lines, l => l.Text.StartsWith("Level Harder Ground: ", StringComparison.Ordinal) && l.Text.Contains("plays anew"));
        // Level 2 comes round again
        LevelEvents.LoadLevel(counter!.levels.First(l => l.LevelName == "Level 2"));
        runtime.Step(Frame);
        runtime.Step(Frame);
        Assert.Equal("Level 2", runtime.Scenes.Active.Name);
        var coins = store.GetInt("Bank_Coins");
        var shovel = store.GetInt("Corvane.Upgrader.ShovelLevel");
        Assert.True(shovel >= 1, $"the won levels' shovel is kept (level {shovel})");
        runtime.Step(Frame);

        var tiles = runtime.Scenes.FindObjectsOfType<MazeManager>(includeInactive: true);
        Assert.Contains(tiles, t => !t.isEnabled);
        // A flag that is null or false passes here and for the gems; only one still marked true
        // fails.
        Assert.All(runtime.Scenes.FindObjectsOfType<ChestManager>(includeInactive: true), ch => Assert.NotEqual(true, ch.HasBeenOpened?.Value));
        Assert.All(runtime.Scenes.FindObjectsOfType<GemManager>(includeInactive: true), g => Assert.NotEqual(true, g.HasBeenCollected?.Value));
        Assert.Equal(0, (int)RunReport.Of(runtime).Fields["tilesBought"]()!);
        Assert.Equal(coins, store.GetInt("Bank_Coins"));
        Assert.Equal(shovel, store.GetInt("Corvane.Upgrader.ShovelLevel"));
        Assert.DoesNotContain(lines, m => m.Level == LogLevel.Error);
    }
}
