using System.Globalization;
using Corvane.Levels;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>
/// The generated levels played on and on by the autoplay, as a long headless run of the game plays them: a long run,
/// made only when asked for. DELVRUN_ENDLESS_SEEDS=5,7 gives the runs' seeds, DELVRUN_ENDLESS_LEVELS the generated
/// levels each plays (40 by default), and DELVRUN_ENDLESS_RICH=1 starts them with the coins and shovel of a player
/// hundreds of levels in (who buys every tile at once). A level not won within <see cref="StallSeconds"/> fails the run,
/// naming it; its file stays in the data folder, for `--validate`.
/// </summary>
public sealed class EndlessSoakTests
{
    /// <summary>Game seconds a generated level may take: twice what `--validate` gives one.</summary>
    private const float StallSeconds = 2 * LevelTools.TimeLimit;

    [Fact]
    public void Generated_levels_are_won_one_after_another()
    {
        var seeds = Environment.GetEnvironmentVariable("DELVRUN_ENDLESS_SEEDS");
        if (string.IsNullOrWhiteSpace(seeds)) return;
        var levels = int.TryParse(Environment.GetEnvironmentVariable("DELVRUN_ENDLESS_LEVELS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 40;
        var rich = Environment.GetEnvironmentVariable("DELVRUN_ENDLESS_RICH") == "1";
        foreach (var seed in seeds.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)))
            Play(seed, levels, rich);
    }

    private static void Play(int seed, int levels, bool rich)
    {
        StaticState.Reset();
        var data = Directory.CreateTempSubdirectory($"delvrun-endless-{seed}-").FullName;
        var store = new MemoryPreferenceStore();
        if (rich)
        {
            store.SetInt("Bank_Coins", 40_000);
            store.SetInt("Corvane.Upgrader.ShovelLevel", 5);
        }
        var lines = new List<string>();
        using var runtime = new EngineRuntime(store, seed: seed);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        runtime.Application.DataPath = data;
        runtime.Log.MessageLogged += m => lines.Add(m.Text);
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions { Autoplay = true });
        // from the last hand-made level, won at once: the generated levels follow it
        var chapters = GameScenes.ChaptersOf(runtime, runtime.Services.Get<Delvrun.Content.ContentSet>());
        store.SetInt(LevelKeys.ChapterNumberInListKey, chapters.Length - 1);
        store.SetInt(LevelKeys.ChapterNumberKey, chapters.Length - 1);
        store.SetInt(LevelKeys.LevelNumberInChapterKey, chapters[^1].Levels.Length - 1);
        store.SetInt(LevelKeys.LevelNumberKey, LevelScenes.Files(Path.Combine(runtime.Application.ContentPath, "levels")).Count - 1);
        runtime.Scenes.LoadImmediately(GameScenes.SplashScene);
        var lastHandMade = ((Corvane.Levels.Multi.LevelScene)chapters[^1].Levels[^1]).sceneName;
        var movedOn = false;
        Delvrun.Autoplay? autoplay = null;
        var won = 0;
        var since = 0.0;
        while (won <= levels)
        {
            runtime.Step(1f / 60f);
            autoplay ??= runtime.Scenes.FindObjectOfType<Delvrun.Autoplay>();
            if (!movedOn && runtime.Scenes.Active.Name == lastHandMade && LevelEvents.IsStarted)
            {
                movedOn = true;
                LevelEvents.WinLevel();
                LevelEvents.NextLevel();
            }
            if (autoplay != null && autoplay.LevelsWon != won)
            {
                won = autoplay.LevelsWon;
                since = runtime.Time.GameTime;
            }
            if (movedOn && runtime.Time.GameTime - since > StallSeconds)
                Assert.Fail($"seed {seed}: {runtime.Scenes.Active.Name} not won in {StallSeconds:0} game seconds ({Path.Combine(data, EndlessLevels.FolderName)}):\n"
                    + string.Join("\n", lines.TakeLast(30)));
        }
        Assert.StartsWith(EndlessLevels.ScenePrefix, runtime.Scenes.Active.Name);
        Directory.Delete(data, recursive: true);
    }
}
