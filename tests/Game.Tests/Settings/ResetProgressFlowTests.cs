/*
 * Starts Level 3 directly on a full runtime, resets progress from the settings screen and checks
 * that the game begins again at the first level. The level state is static, so it is cleared
 * before and after the test.
 */
using Corvane.Levels;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;
using Game.Tests.Levels;

namespace Game.Tests.Settings;

public class ResetProgressFlowTests : IDisposable
{
    public void Dispose() => StaticState.Reset();

    /// <summary>A level started with --scene brings its own level manager, which must go with the progress it counts.</summary>
    [Fact]
    public void Reset_progress_in_a_level_started_on_its_own_starts_the_game_again_from_the_first_level()
    {
        // Clears whatever earlier tests left in the statics before the runtime reads them.
        StaticState.Reset();
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 5);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        var input = new ScriptedInput();
        runtime.Input.Source = input;
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions());
        runtime.Scenes.LoadImmediately("Level 3");
        input.Tap(Key.Space);
        Frames.RunUntil(runtime, () => LevelEvents.IsStarted, 60, "level 3 to start");

        SettingsScreen.Open(runtime).ConfirmResetProgress();
        // All three conditions are needed, since a scene can be active before it is ready or its
        // tap prompt waits. The wait ends after 900 frames.
        Frames.RunUntil(runtime, () => runtime.Scenes.Active.Name.StartsWith("Level ", StringComparison.Ordinal) && runtime.Scenes.Active.IsReady
            && runtime.Scenes.FindObjectOfType<TapToPlay>() is { waitingForTap: true }, 900, "a level to wait for its tap after the reset");
        Assert.Equal("Level 1", runtime.Scenes.Active.Name);
        // The counter starts from zero, so Level 1 goes with 0.
        Assert.Equal(0, LevelCounter.Instance!.LevelNumber);
    }
}
