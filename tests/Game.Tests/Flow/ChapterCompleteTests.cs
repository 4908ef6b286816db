using Corvane.Levels;
using Delvrun;
using Delvrun.Content.Levels;
using Delvrun.TestSupport;
using Engine;

namespace Game.Tests.Flow;

/// <summary>
/// The chapter's figures are counted across its levels and a restart, and the last level's win turns them into the
/// "CHAPTER COMPLETE" card over the next chapter's first level, until its tap.
/// </summary>
public sealed class ChapterCompleteTests : IDisposable
{
    private const float Frame = 1f / 60f;

    public ChapterCompleteTests() => StaticState.Reset();

    public void Dispose() => StaticState.Reset();

    private static (EngineRuntime Runtime, ScriptedInput Input) Boot(MemoryPreferenceStore store, string level)
    {
        StaticState.Reset();
        var runtime = new EngineRuntime(store, seed: 9);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions());
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        runtime.Scenes.LoadImmediately(GameScenes.SplashScene);
        for (var i = 0; i < 60 * 20 && runtime.Scenes.Active.Name != level; i++) runtime.Step(Frame);
        Assert.Equal(level, runtime.Scenes.Active.Name);
        Run(runtime, 3);
        return (runtime, input);
    }

    private static void Run(EngineRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++) runtime.Step(Frame);
    }

    private static void Tap(EngineRuntime runtime, ScriptedInput input)
    {
        input.Press(Key.Enter);
        Run(runtime, 1);
        input.Release(Key.Enter);
        Run(runtime, 1);
    }

    private static InventorySO Inventory(EngineRuntime runtime) =>
        runtime.Services.Get<Delvrun.Content.ContentSet>()!.OfType<InventorySO>().First();

    /// <summary>Wins the level being played and moves on, as the portal and the win card do.</summary>
    private static void WinAndMoveOn(EngineRuntime runtime, string next)
    {
        LevelEvents.WinLevel();
        LevelEvents.NextLevel();
        for (var i = 0; i < 60 * 5 && runtime.Scenes.Active.Name != next; i++) runtime.Step(Frame);
        Assert.Equal(next, runtime.Scenes.Active.Name);
        Run(runtime, 3);
    }

    [Fact]
    public void The_last_win_of_a_chapter_shows_its_figures_counted_across_levels_and_restarts_until_the_next_tap()
    {
        var store = new MemoryPreferenceStore();
        // a player at the fourth level of the first chapter
        store.SetInt(LevelKeys.LevelNumberInChapterKey, 3);
        store.SetInt(LevelKeys.LevelNumberKey, 3);

        var (first, input) = Boot(store, "Level 4");
        // what the game gives by itself as it starts (a fresh install's starting coins) counts too
        var given = store.GetInt(ChapterFigures.CoinsKey);
        using (first)
        {
            var card = first.Scenes.FindObjectOfType<ChapterCompleteScreen>(includeInactive: true)!;
            Assert.False(card.IsShowing);
            Tap(first, input);
            Assert.True(LevelEvents.IsStarted);
            var inventory = Inventory(first);
            inventory.Gems!.Gain(4);
            inventory.Gems.Spent(4);     // sold: no gems are taken off the figures
            inventory.Coins!.Gain(12);
            inventory.Coins.Spent(10);   // paid into a pad: nor coins
            Run(first, 120);
            first.Quit();
        }
        Assert.Equal(4, store.GetInt(ChapterFigures.GemsKey));
        Assert.Equal(given + 12, store.GetInt(ChapterFigures.CoinsKey));

        // a restart mid-chapter goes on counting
        var (second, input2) = Boot(store, "Level 4");
        using (second)
        {
            Tap(second, input2);
            Inventory(second).Gems!.Gain(3);
            Run(second, 60);
            WinAndMoveOn(second, "Level 5");
            Assert.False(second.Scenes.FindObjectOfType<ChapterCompleteScreen>(includeInactive: true)!.IsShowing);
            Assert.Null(ChapterFigures.PendingCard(store));

            Tap(second, input2);
            Inventory(second).Gems!.Gain(1);
            Inventory(second).Coins!.Gain(30);
            Run(second, 60);
            WinAndMoveOn(second, "Level 6");

            var pending = ChapterFigures.PendingCard(store);
            Assert.NotNull(pending);
            Assert.Equal("Chapter 1", pending.Chapter);
            Assert.Equal(8, pending.Gems);
            Assert.Equal(given + 42, pending.Coins);
            Assert.InRange(pending.Seconds, 3.9f, 4.45f);
            // the next chapter counts from nothing
            Assert.Equal(0, store.GetInt(ChapterFigures.GemsKey));
            Assert.Equal(0, store.GetInt(ChapterFigures.CoinsKey));
            Assert.Equal(0f, store.GetFloat(ChapterFigures.TimeKey));
            Assert.True(second.Scenes.FindObjectOfType<ChapterCompleteScreen>(includeInactive: true)!.IsShowing);
            second.Quit();
        }

        // the card survives a restart, shows the figures, and the tap that starts the level puts it away for good
        var (third, input3) = Boot(store, "Level 6");
        using (third)
        {
            var card = third.Scenes.FindObjectOfType<ChapterCompleteScreen>(includeInactive: true)!;
            Assert.True(card.IsShowing);
            var texts = card.GetComponentsInChildren<Engine.UI.Label>(includeInactive: true).Select(l => l.Text).ToList();
            Assert.Contains(ChapterCompleteScreen.Heading, texts);
            Assert.Contains("Chapter 1", texts);
            Assert.Contains("0:04", texts);
            Assert.Contains("8", texts);
            Assert.Contains((given + 42).ToString(System.Globalization.CultureInfo.InvariantCulture), texts);

            // Enter presses CONTINUE (and starts the level where it waits for its tap)
            Tap(third, input3);
            Assert.False(card.IsShowing);
            Assert.Null(ChapterFigures.PendingCard(store));
            third.Quit();
        }
        using var fourth = Boot(store, "Level 6").Runtime;
        Assert.False(fourth.Scenes.FindObjectOfType<ChapterCompleteScreen>(includeInactive: true)!.IsShowing);
    }

    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.6f, "1:00")]
    [InlineData(754f, "12:34")]
    [InlineData(3729f, "1:02:09")]
    public void Chapter_time_reads_as_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, ChapterCompleteScreen.FormatTime(seconds));
}
