/*
 * Checks generated levels across restarts: Boot makes a headless runtime over a preference store
 * and this test's own data folder, and a second Boot with the same two stands for the game started
 * again. The tests drive it by loading scenes and stepping frames, or by calling EndlessLevels
 * directly, then compare the .level files with the text they expect. The first runtime has to be
 * disposed before the second is booted, since Boot resets the static state, which a runtime still
 * in use would lose.
 */
using Corvane.Levels;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>After the hand-made chapters the game plays generated levels, kept in the data folder so a restart plays the same one.</summary>
public sealed class EndlessTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives every test a folder
    /// of its own, while the boots within one test share it.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "delvrun-endless-" + Guid.NewGuid().ToString("N"));

    public EndlessTests() => StaticState.Reset();

    public void Dispose()
    {
        StaticState.Reset();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The caller disposes the runtime. Messages are added to lines without clearing it, so a test
    /// that boots twice clears the list in between to judge the second run alone.
    /// </summary>
    private EngineRuntime Boot(MemoryPreferenceStore store, List<LogMessage> lines, bool autoplay)
    {
        StaticState.Reset();
        Directory.CreateDirectory(data);
        var runtime = new EngineRuntime(store, seed: 5);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        runtime.Application.DataPath = data;
        runtime.Log.MessageLogged += lines.Add;
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions { Autoplay = autoplay });
        return runtime;
    }

    [Fact]
    public void After_the_last_hand_made_level_generated_levels_follow_and_a_restart_plays_the_same_one()
    {
        var handMade = LevelScenes.Files(Path.Combine(AppContext.BaseDirectory, "content", "levels")).Count;
        var store = new MemoryPreferenceStore();
        var lines = new List<LogMessage>();
        string played;
        using (var first = Boot(store, lines, autoplay: true))
        {
            // start at the last hand-made level, as a player who got there
            var chapters = GameScenes.ChaptersOf(first, first.Services.Get<Delvrun.Content.ContentSet>());
            store.SetInt(LevelKeys.ChapterNumberInListKey, chapters.Length - 1);
            store.SetInt(LevelKeys.ChapterNumberKey, chapters.Length - 1);
            store.SetInt(LevelKeys.LevelNumberInChapterKey, chapters[^1].Levels.Length - 1);
            // Level numbers count from 0: with 10 hand-made levels this saves 9, the first
            // generated level is 10, and the loop below waits for 11, the one that follows it.
            store.SetInt(LevelKeys.LevelNumberKey, handMade - 1);
            first.Scenes.LoadImmediately(GameScenes.SplashScene);
            var counter = (LevelCounter?)null;
            var lastHandMade = ((Corvane.Levels.Multi.LevelScene)chapters[^1].Levels[^1]).sceneName;
            var movedOn = false;
            // At most 28,800 frames, 8 game minutes; running out of them is reported by the
            // assertion after the loop, with the last 20 log lines.
            for (var frame = 0; frame < 60 * 60 * 8; frame++)
            {
                first.Step(Frame);
                counter ??= first.Scenes.FindObjectOfType<LevelCounter>();
                // the last hand-made level is big (the shipped-level tests play it through): it is won at once here,
                // and the game moves on as after the win card
                if (!movedOn && first.Scenes.Active.Name == lastHandMade && LevelEvents.IsStarted)
                {
                    movedOn = true;
                    LevelEvents.WinLevel();
                    LevelEvents.NextLevel();
                }
                // a generated level won, and the next one begun
                if (counter != null && counter.LevelNumber >= handMade + 1 && first.Scenes.Active.Name.StartsWith(EndlessLevels.ScenePrefix, StringComparison.Ordinal)) break;
            }
            Assert.True(counter != null && counter.LevelNumber >= handMade + 1, $"reached level {counter?.LevelNumber}: "
                + string.Join("\n", lines.Select(l => l.Text).TakeLast(20)));
            played = first.Scenes.Active.Name;
            Assert.Equal(EndlessLevels.SceneName(handMade + 1), played);
            first.Quit();
        }
        // Checked after the runtime is disposed, so warnings logged while quitting count too.
        Assert.Empty(lines.Where(m => m.Level >= LogLevel.Warning).Select(m => m.Text));
        var kept = Path.Combine(data, EndlessLevels.FolderName, played + ".level");
        Assert.True(File.Exists(kept), "the generated level is kept in the data folder");
        var text = File.ReadAllText(kept);

        lines.Clear();
        using var second = Boot(store, lines, autoplay: false);
        second.Scenes.LoadImmediately(GameScenes.SplashScene);
        // Autoplay is off, so it can't win the level and move on once the splash has led to it; 20
        // game seconds are allowed for getting there.
        for (var frame = 0; frame < 60 * 20 && second.Scenes.Active.Name != played; frame++) second.Step(Frame);
        Assert.Equal(played, second.Scenes.Active.Name);
        Assert.Equal(text, File.ReadAllText(kept));
        // The generated level before it has another text, so the equality above can't come from
        // every number giving the same level.
        Assert.NotEqual(File.ReadAllText(Path.Combine(data, EndlessLevels.FolderName, EndlessLevels.SceneName(handMade) + ".level")), text);
    }
    [Fact]
    public void A_kept_level_cut_short_is_moved_aside_unchanged_and_the_same_level_is_made_again()
    {
        const int number = 20;
        var store = new MemoryPreferenceStore();
        var lines = new List<LogMessage>();
        string text;
        using (var first = Boot(store, lines, autoplay: false)) text = EndlessLevels.Of(first).Make(number);
        var kept = Path.Combine(data, EndlessLevels.FolderName, EndlessLevels.SceneName(number) + ".level");
        Assert.Equal(text, File.ReadAllText(kept));
        var cut = text[..(text.Length / 2)];
        File.WriteAllText(kept, cut);

        lines.Clear();
        using var second = Boot(store, lines, autoplay: false);
        EndlessLevels.Of(second).Prepare(number);
        second.Scenes.LoadImmediately(EndlessLevels.SceneName(number));
        for (var g = number + 1; g <= number + EndlessLevels.Ahead; g++) EndlessLevels.Of(second).TextOf(g); // the levels made ahead are written

        // A warning is expected here, for the file moved aside, so just errors and above fail the
        // test.
        Assert.Empty(lines.Where(m => m.Level >= LogLevel.Error).Select(m => m.Text));
        Assert.Contains(second.Scenes.Active.RootObjects, r => r.GetComponent<BuiltLevel>() != null);
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Equal(cut, File.ReadAllText(kept + ".corrupt-1"));
        Assert.Single(lines, m => m.Level == LogLevel.Warning && m.Text.Contains(kept + ".corrupt-1", StringComparison.Ordinal));
        // Holds only once the levels ahead have been written, which is why the TextOf calls come
        // first.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(kept)!, "*.tmp"));
    }

    [Fact]
    public void Building_a_generated_level_lets_go_of_the_texts_of_the_levels_before_it()
    {
        var store = new MemoryPreferenceStore();
        using var runtime = Boot(store, [], autoplay: false);
        var endless = EndlessLevels.Of(runtime);
        for (var g = 20; g <= 22; g++)
        {
            endless.Prepare(g);
            runtime.Scenes.LoadImmediately(EndlessLevels.SceneName(g));
        }
        for (var g = 23; g <= 24; g++) endless.TextOf(g); // waits for the levels made ahead
        // 20 and 21 are let go by the time 22 is built; 22 stays, with the two made ahead of it,
        // so these numbers depend on how many levels are made ahead.
        Assert.Equal([22, 23, 24], endless.HeldInMemory);
    }
}
