/*
 * Loads the shipped levels in rotation with autoplay on, steps each for a while, and compares the
 * managed heap after a warm-up with the heap at the end. All loads go through one runtime, so
 * whatever a level leaves behind piles up and shows in the difference.
 */
using Delvrun;
using Delvrun.Content.Levels;
using Engine;
using Xunit.Abstractions;

namespace Game.Tests.PlayThrough;

/// <summary>
/// The game's heap stays flat over many level loads and frames of play. A short run by default; DELVRUN_SOAK=1
/// runs a thousand loads and a million frames.
/// </summary>
public sealed class MemoryTests(ITestOutputHelper output) : IDisposable
{
    private static readonly bool Soak = Environment.GetEnvironmentVariable("DELVRUN_SOAK") == "1";

    public void Dispose() => StaticState.Reset();

    private static long Heap()
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // later collections free what they released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void The_heap_stays_flat_over_level_loads_and_frames_of_play()
    {
        StaticState.Reset();
        var store = new MemoryPreferenceStore();
        using var runtime = new EngineRuntime(store, seed: 5);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions { Autoplay = true });
        var levels = LevelScenes.Files(Path.Combine(AppContext.BaseDirectory, "content", "levels")).Select(Path.GetFileNameWithoutExtension).ToArray();
        var loads = Soak ? 1000 : 24;
        var framesPerLoad = Soak ? 1000 : 30;

        void Play(int from, int to)
        {
            for (var i = from; i < to; i++)
            {
                runtime.Scenes.LoadImmediately(levels[i % levels.Length]!);
                for (var f = 0; f < framesPerLoad; f++) runtime.Step(1f / 60f);
            }
        }

        Play(0, 6); // every level and its caches once, twice
        var before = Heap();
        // Carries on at index 6, so the rotation is unbroken and a short run measures 18 loads.
        Play(6, loads);
        var after = Heap();
        output.WriteLine($"{loads} loads, {loads * framesPerLoad:N0} frames: heap {before / 1e6:F1} MB after warm-up, {after / 1e6:F1} MB at the end");
        // The limit is for the whole run, not per load: over 18 loads it catches a leak of about
        // 450 KB a load, over the 994 of a soak run about 8 KB.
        Assert.True(after - before < 8_000_000, $"the heap grew from {before / 1e6:F1} MB to {after / 1e6:F1} MB over {loads - 6} level loads");
    }
}
