using System.Globalization;
using System.Text;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Content.Levels;

/// <summary>A shipped level loaded over many frames is the level a load in one go gives, saved state and all.</summary>
public class StagedLevelLoadTests
{
    private const string Level = "Level 3";
    private const float Frame = 1f / 60f;

    private static EngineRuntime Boot(MemoryPreferenceStore store, bool autoplay = false)
    {
        var runtime = new EngineRuntime(store, seed: 3);
        GameScenes.Register(runtime, new GameOptions { Autoplay = autoplay });
        LevelScenes.RegisterAll(runtime);
        runtime.Scenes.Register("Empty", -1, s => s.CreateObject("Camera").AddComponent<Camera>());
        runtime.Scenes.LoadImmediately("Empty");
        return runtime;
    }

    /// <summary>
    /// Every object of the active scene in order: its path, activity and its components with their state (not its place:
    /// pickups bob with the game time, which differs between the two loads).
    /// </summary>
    private static string Digest(Scene scene)
    {
        var sb = new StringBuilder();
        foreach (var so in scene.AllObjects())
        {
            if (so.IsPendingDestroy || so.IsDestroyed) continue;
            sb.Append(CultureInfo.InvariantCulture, $"{so.GetPath()} {so.ActiveSelf} {so.ActiveInHierarchy}");
            foreach (var c in so.Components)
                sb.Append(' ').Append(c.GetType().Name).Append(c is Behaviour b ? (b.Enabled ? "+" : "-") : "");
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>A save with a dug cube, a collected gem and a bought tile in the level.</summary>
    private static string[] SavedKeys()
    {
        using var runtime = Boot(new MemoryPreferenceStore());
        runtime.Scenes.LoadImmediately(Level);
        var built = runtime.Scenes.FindObjectOfType<BuiltLevel>()!.Context!;
        return [built.Tiles[0].Voxels[5].SavedKey!, built.Tile("Clay").Root.GetUniqueID(), built.Census.Of<GemManager>()[0].SceneObject.GetUniqueID()];
    }

    private static MemoryPreferenceStore Saved(string[] keys)
    {
        var store = new MemoryPreferenceStore();
        foreach (var key in keys) store.SetInt(key, 1);
        return store;
    }

    [Fact]
    public void A_level_built_over_frames_equals_one_built_at_once_with_the_saved_state_applied()
    {
        var saved = SavedKeys();
        using var once = Boot(Saved(saved));
        once.Scenes.LoadImmediately(Level);
        for (var i = 0; i < 3; i++) once.Step(Frame);

        using var spread = Boot(Saved(saved));
        spread.Scenes.LoadStepsPerFrame = 40;
        var op = spread.Scenes.LoadSceneAsync(Level)!;
        var progress = new List<float>();
        var frames = Frames.RunUntil(spread, () =>
        {
            progress.Add(op.Progress);
            return op.IsDone;
        }, 2000, "the level to load");
        for (var i = 0; i < 3; i++) spread.Step(Frame);

        Assert.True(frames > 30, $"loaded in {frames} frames");
        Assert.Equal(Digest(once.Scenes.Active), Digest(spread.Scenes.Active));
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(RunReport.Of(once).Fields["cubesLeft"](), RunReport.Of(spread).Fields["cubesLeft"]());
        Assert.Equal(RunReport.Of(once).Fields["tilesBought"](), RunReport.Of(spread).Fields["tilesBought"]());
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Built, string Digest) LoadInFrames(EngineRuntime runtime)
    {
        var op = runtime.Scenes.LoadSceneAsync(Level)!;
        Frames.RunUntil(runtime, () => op.IsDone, 2000, "the level to load");
        for (var i = 0; i < 3; i++) runtime.Step(Frame);
        // a dirt cube stands for the bulk of the level
        return (new WeakReference(runtime.Scenes.FindObjectOfType<BuiltLevel>()!.Context!.Tiles[0].Voxels[0]), Digest(runtime.Scenes.Active));
    }

    [Fact]
    public void With_the_collector_scheduled_a_level_builds_the_same_and_the_one_it_replaces_is_garbage()
    {
        using var once = Boot(new MemoryPreferenceStore());
        once.Scenes.LoadImmediately(Level);
        for (var i = 0; i < 3; i++) once.Step(Frame);

        using var runtime = Boot(new MemoryPreferenceStore());
        runtime.Scenes.LoadStepsPerFrame = 200;
        runtime.Scenes.CollectAroundLoads = true;
        var (first, digest) = LoadInFrames(runtime);
        Assert.Equal(Digest(once.Scenes.Active), digest);
        // the next scene's build looks: the old level must be garbage by then, when the load collects (anything still
        // holding a piece of it, a static, a service, a cache, a stale singleton, may keep all of it through its context)
        bool? aliveThen = null;
        runtime.Scenes.Register("Next", -1, s => LooksBack(s, first, alive => aliveThen = alive));
        var op = runtime.Scenes.LoadSceneAsync("Next")!;
        Frames.RunUntil(runtime, () => op.IsDone, 2000, "the next scene to load");
        Assert.False(aliveThen, "the replaced level is still reachable when the next one is built");
        Assert.False(runtime.Scenes.HoldsNoGCRegion);
        LoadInFrames(runtime);
        Assert.False(runtime.Scenes.HoldsNoGCRegion);
    }

    private static IEnumerable<float> LooksBack(Scene scene, WeakReference old, Action<bool> report)
    {
        // (a collection here also ends the load's no-GC region early, which the load must take in its stride)
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        report(old.IsAlive);
        scene.CreateObject("Camera").AddComponent<Camera>();
        yield return 1f;
    }

    [Fact]
    public void The_autoplay_and_the_level_wait_until_the_level_is_ready()
    {
        using var runtime = Boot(new MemoryPreferenceStore(), autoplay: true);
        runtime.Scenes.LoadStepsPerFrame = 40;
        var op = runtime.Scenes.LoadSceneAsync(Level)!;
        var veil = LoadingVeil.Ensure(runtime);
        var sawVeil = false;
        Frames.RunUntil(runtime, () =>
        {
            if (!op.IsDone && runtime.Scenes.Loading != null)
            {
                // nothing plays a level that is still being built: no plan, no tap, no lesson, no press through the veil
                Assert.Equal(0, runtime.Scenes.FindObjectOfType<Delvrun.Autoplay>()?.Plans ?? 0);
                Assert.False(runtime.Scenes.Active.IsReady);
                sawVeil |= veil.IsShowing && veil.Title == Level;
            }
            return op.IsDone;
        }, 2000, "the level to load");
        Assert.True(sawVeil);
        Assert.True(runtime.Scenes.Active.IsReady);
        Frames.RunUntil(runtime, () => !veil.IsShowing, 60, "the veil to fade");
    }

    [Fact]
    public void A_level_is_built_with_at_most_three_objects_per_dirt_cube()
    {
        foreach (var file in LevelScenes.Files(Path.Combine(AppContext.BaseDirectory, "content", "levels")))
        {
            using var runtime = Boot(new MemoryPreferenceStore());
            runtime.Scenes.LoadImmediately(Path.GetFileNameWithoutExtension(file));
            var built = runtime.Scenes.FindObjectOfType<BuiltLevel>()!.Context!;
            var cubes = built.Tiles.Sum(t => t.Voxels.Count);
            // the dirt's own objects: chunk roots, rows, cells and their cubes (child cubes wait in the pool, unmade)
            var dirt = built.Tiles.SelectMany(t => t.Chunks.Values).Sum(c => Count(c.Transform));
            Assert.True(dirt <= 3 * cubes, $"{Path.GetFileName(file)}: {dirt} objects for {cubes} cubes");
            Assert.Equal(0, built.ChildCubes!.Made);
        }

        static int Count(Transform t)
        {
            var n = 1;
            for (var i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
            return n;
        }
    }
}
