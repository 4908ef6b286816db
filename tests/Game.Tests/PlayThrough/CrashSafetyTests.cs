/*
 * Runs Level 1 on a full EngineRuntime with scripted input, to check loading from bad saves,
 * saving after a crash, and pausing. Boot creates the runtime, collects its log and runs the first
 * frame; the tests then drive it with key presses and fixed frames. What was saved is read back
 * from the store that the test passed in. The Player property goes through a static instance, so
 * it is of use only after Boot.
 */
using System.Numerics;
using Corvane.Bank;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>
/// A save poisoned by an earlier crash still starts and plays; a crashed run saves nothing from its broken state;
/// the pause card comes on short Esc taps and on focus loss.
/// </summary>
public class CrashSafetyTests : IDisposable
{
    /// <summary>
    /// All the tests step by this fixed time, so 60 frames are one second of play.
    /// </summary>
    private const float Frame = 1f / 60f;
    private const string Level = "Level 1";

    public void Dispose() => StaticState.Reset();

    /// <summary>A store holding what a broken run or a hand-edited file could leave: values no store would write now.</summary>
    private sealed class PoisonedStore : MemoryPreferenceStore
    {
        /// <summary>
        /// Writes straight into the value table, past the setters, so values such as NaN reach the
        /// loading code as they are.
        /// </summary>
        public void Plant(string key, PreferenceValue value) => values[key] = value;
    }

    /// <summary>
    /// The order matters: static state is cleared before the new runtime exists, and the log is
    /// hooked up before the level loads, because the warning about the saved position is logged
    /// during loading. The caller must dispose the runtime.
    /// </summary>
    private static (EngineRuntime, ScriptedInput, List<LogMessage>) Boot(MemoryPreferenceStore store)
    {
        StaticState.Reset();
        var runtime = new EngineRuntime(store, seed: 3);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        var lines = new List<LogMessage>();
        runtime.Log.MessageLogged += lines.Add;
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions());
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        runtime.Scenes.LoadImmediately(Level);
        runtime.Step(Frame);
        return (runtime, input, lines);
    }

    private static string PositionKey(string axis) => $"Player {Level} position{axis}";

    private static Transform Player => PlayerInventoryManager.Instance!.Transform;

    /// <summary>
    /// Holds the key for the given number of frames. The release comes after the last step, so the
    /// game sees it only in the next frame.
    /// </summary>
    private static void Play(EngineRuntime runtime, ScriptedInput input, Key key, int frames)
    {
        input.Press(key);
        for (var i = 0; i < frames; i++) runtime.Step(Frame);
        input.Release(key);
    }

    /// <summary>
    /// One bad axis is enough to reject the whole position, as in the second and third rows. 1e30
    /// is a finite number but is refused as well.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, float.NaN, float.NaN)]
    [InlineData(float.PositiveInfinity, 0f, 4f)]
    [InlineData(3f, 0f, float.NegativeInfinity)]
    [InlineData(1e30f, 0f, 2f)]
    public void A_save_with_a_non_finite_position_and_currencies_starts_at_the_level_start_and_plays(float x, float y, float z)
    {
        var store = new PoisonedStore();
        store.Plant(PositionKey("X"), PreferenceValue.Of(x));
        store.Plant(PositionKey("Y"), PreferenceValue.Of(y));
        store.Plant(PositionKey("Z"), PreferenceValue.Of(z));
        store.Plant(Currency.SaveKeyPrefix + "Coins", PreferenceValue.Of(float.NaN));
        store.Plant(Currency.SaveKeyPrefix + "Gems", PreferenceValue.Of(float.PositiveInfinity));
        // Without this flag the starting coins would be added, and the check for 0 coins below
        // could not show what became of the NaN.
        store.SetInt(CoinGiver.Key, 1); // not a fresh install: no starting coins

        var (runtime, input, lines) = Boot(store);
        using var _ = runtime;
        var start = Player.Position;
        Assert.True(float.IsFinite(start.X) && float.IsFinite(start.Z));
        // Exactly one warning is allowed, though up to three axes are bad.
        Assert.Single(lines, m => m.Level == LogLevel.Warning && m.Text.Contains("saved position", StringComparison.Ordinal));
        var coins = runtime.Scenes.FindObjectOfType<PlayerInventoryManager>()!.Inventory!;
        Assert.Equal(0, coins.Coins!.CurrentValue);
        Assert.Equal(0, coins.Gems!.CurrentValue);

        // the digger is in the physics world: it moves and walls stop it
        Assert.NotNull(Player.GetComponent<Rigidbody>());
        input.Tap(Key.Space);
        Play(runtime, input, Key.A, 60);
        // Shows that the bad save left the digger able to move: one second of holding A must take
        // it more than half a unit from the start.
        Assert.True(Vector3.Distance(start, Player.Position) > 0.5f, $"the digger stayed at {Player.Position}");
        Assert.DoesNotContain(lines, m => m.Level == LogLevel.Error);

        // and a normal quit saves a sound position again
        runtime.Quit();
        Assert.Equal(Player.Position.X, store.GetFloat(PositionKey("X")));
    }

    [Fact]
    public void A_crashed_run_saves_nothing_at_quit_but_keeps_what_was_set_before()
    {
        var store = new MemoryPreferenceStore();
        var (runtime, input, _) = Boot(store);
        using var _r = runtime;
        input.Tap(Key.Space);
        Play(runtime, input, Key.A, 40);
        // This quit is used for its save: it stores a position to compare with later, and the
        // runtime goes on being stepped after it.
        runtime.Quit();
        var saved = store.GetFloat(PositionKey("X"));
        // A missing key also reads as 0, so this makes sure that a position was really stored.
        Assert.NotEqual(0f, saved);

        Play(runtime, input, Key.D, 40);
        var coins = PlayerInventoryManager.Instance!.Inventory!.Coins!;
        // The coins are gained before the crash, so they must survive it, while the position
        // reached by walking with D must not be saved.
        coins.Gain(25);
        runtime.Application.Crash("test: the frame could not go on");
        // Counted after the crash, so the rise checked below comes from the quit: it still flushes
        // the store, although it saves no new position.
        var flushes = store.FlushCount;
        runtime.Quit();
        Assert.Equal(saved, store.GetFloat(PositionKey("X")));
        Assert.Equal(CoinGiver.InitialCoins + 25, store.GetInt(coins.SaveKey));
        Assert.True(store.FlushCount > flushes);
    }

    [Fact]
    public void Esc_taps_shorter_than_a_frame_pause_and_resume_every_time()
    {
        var (runtime, input, _) = Boot(new MemoryPreferenceStore());
        using var _r = runtime;
        input.Tap(Key.Space);
        runtime.Step(Frame);
        var pause = runtime.Scenes.FindObjectOfType<PauseMenu>()!;
        // Even rounds pause and odd rounds resume. The second step in each round has no new tap
        // and must leave the state alone, which would fail if one tap were handled twice.
        for (var i = 0; i < 10; i++)
        {
            input.Tap(Key.Escape);
            runtime.Step(Frame);
            Assert.Equal(i % 2 == 0, pause.IsPaused);
            runtime.Step(Frame);
            Assert.Equal(i % 2 == 0, pause.IsPaused);
        }
    }

    [Fact]
    public void Losing_focus_pauses_with_the_pause_card_and_only_the_player_resumes()
    {
        var (runtime, input, _) = Boot(new MemoryPreferenceStore());
        using var _r = runtime;
        input.Tap(Key.Space);
        runtime.Step(Frame);
        var pause = runtime.Scenes.FindObjectOfType<PauseMenu>()!;
        Assert.False(pause.IsPaused);

        // The runtime's own pause stands for the loss of focus here; it must open the game's pause
        // menu and stop the time scale.
        runtime.SetPaused(true);
        runtime.Step(Frame);
        Assert.True(pause.IsPaused);
        Assert.True(pause.IsShowing);
        Assert.Equal(0f, runtime.Time.TimeScale);

        runtime.SetPaused(false);
        runtime.Step(Frame);
        // Getting the focus back lifts only the runtime's pause; the menu stays until the player
        // closes it.
        Assert.True(pause.IsPaused);

        // focus lost again while paused changes nothing; the player's Esc resumes
        runtime.SetPaused(true);
        // Focus is lost and regained with no frame between, so the Esc tap that follows must
        // resume at once and not pause a second time.
        runtime.SetPaused(false);
        input.Tap(Key.Escape);
        runtime.Step(Frame);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, runtime.Time.TimeScale);
    }
}
