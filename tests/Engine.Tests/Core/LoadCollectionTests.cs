using System.Runtime;
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>The no-GC region is the process's: these tests run alone, so no other test's collection ends it early.</summary>
[CollectionDefinition(nameof(LoadCollectionTests), DisableParallelization = true)]
public sealed class NoGCRegionCollection;

/// <summary>Loads that schedule the collector open the no-GC region for the build and never leave it open.</summary>
[Collection(nameof(LoadCollectionTests))]
public class LoadCollectionTests
{
    private static IEnumerable<float> Build(Scene scene, int pieces, Action? atHalf = null)
    {
        for (var i = 0; i < pieces; i++)
        {
            scene.CreateObject("O" + i).AddComponent<Recorder>();
            if (i == pieces / 2) atHalf?.Invoke();
            yield return (i + 1f) / pieces;
        }
    }

    private static TestScene Runtime()
    {
        var t = new TestScene();
        t.Runtime.Scenes.LoadStepsPerFrame = 5;
        t.Runtime.Scenes.CollectAroundLoads = true;
        t.Runtime.Scenes.Register("Level", 1, s => Build(s, 40));
        t.Runtime.Scenes.Register("Broken", 2, s => Build(s, 40, () => throw new InvalidOperationException("the builder broke")));
        t.Runtime.Scenes.Register("Other", 3, s => Build(s, 10));
        return t;
    }

    public static TheoryData<string> Endings => ["ready", "followed by a load in frames", "replaced by a load at once", "runtime disposed", "build failed", "collections turned off meanwhile"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_load_holds_the_region_only_while_it_builds_however_it_ends(string ending)
    {
        var t = Runtime();
        try
        {
            var op = t.Runtime.Scenes.LoadSceneAsync(ending == "build failed" ? "Broken" : "Level")!;
            var held = false;
            for (var frames = 0; frames < 4 || !held && frames < 100; frames++)
            {
                t.Step();
                held |= t.Runtime.Scenes.HoldsNoGCRegion;
            }
            Assert.True(held, "the build ran in the region");
            switch (ending)
            {
                case "followed by a load in frames":
                    // it begins once the one under way is ready, and opens a region of its own
                    t.Runtime.Scenes.LoadScene("Other");
                    for (var frames = 0; (t.Runtime.Scenes.Loading != null || t.Runtime.Scenes.Active.Name != "Other") && frames < 200; frames++) t.Step();
                    Assert.Equal("Other", t.Runtime.Scenes.Active.Name);
                    Assert.True(t.Runtime.Scenes.MeasuredLoadBytes("Other") > 0);
                    break;
                case "replaced by a load at once":
                    t.Runtime.Scenes.LoadImmediately("Other");
                    break;
                case "runtime disposed":
                    t.Runtime.Dispose();
                    break;
                case "collections turned off meanwhile":
                    t.Runtime.Scenes.CollectAroundLoads = false;
                    for (var frames = 0; !op.IsDone && frames < 100; frames++) t.Step();
                    Assert.True(op.IsDone);
                    break;
                default:
                    for (var frames = 0; !op.IsDone && frames < 100; frames++) t.Step();
                    Assert.True(op.IsDone);
                    // what the build allocated sizes its next region
                    Assert.True(t.Runtime.Scenes.MeasuredLoadBytes(op.SceneName) > 0);
                    break;
            }
            Assert.False(t.Runtime.Scenes.HoldsNoGCRegion);
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            t.Dispose();
        }
    }

    [Fact]
    public void A_build_that_outgrows_its_region_loads_as_without_one()
    {
        using var t = Runtime();
        t.Runtime.Scenes.LoadRegionBytes = 1 << 20;
        var kept = new List<byte[]>();
        t.Runtime.Scenes.Register("Greedy", 4, s => Build(s, 20, () =>
        {
            // far more than the region: the runtime collects and leaves the region
            for (var i = 0; i < 64; i++) kept.Add(new byte[64 * 1024]);
        }));
        var op = t.Runtime.Scenes.LoadSceneAsync("Greedy")!;
        for (var frames = 0; !op.IsDone && frames < 100; frames++) t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(20, t.Runtime.Scenes.FindObjectsOfType<Recorder>().Length);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        // the next time it gets room for what it took
        Assert.True(t.Runtime.Scenes.MeasuredLoadBytes("Greedy") > 4 << 20);
    }

    [Fact]
    public void Work_before_the_build_runs_outside_the_region_and_the_build_gets_one_of_its_own()
    {
        using var t = Runtime();
        t.Runtime.Scenes.LoadRegionBytes = 4 << 20;
        var inRegion = new List<(string Step, bool Held)>();
        IEnumerable<float> WarmThenBuild(Scene s)
        {
            for (var i = 0; i < 4; i++)
            {
                // garbage the size of the region, as a code warm-up makes
                for (var k = 0; k < 64; k++) GC.KeepAlive(new byte[64 * 1024]);
                inRegion.Add(("prelude", t.Runtime.Scenes.HoldsNoGCRegion));
                yield return SceneManager.Prelude;
            }
            // the step that ends the prelude builds nothing either
            yield return 0f;
            foreach (var progress in Build(s, 20))
            {
                inRegion.Add(("build", t.Runtime.Scenes.HoldsNoGCRegion));
                yield return progress;
            }
        }
        t.Runtime.Scenes.Register("Warm", 5, WarmThenBuild);
        var op = t.Runtime.Scenes.LoadSceneAsync("Warm")!;
        for (var frames = 0; !op.IsDone && frames < 100; frames++) t.Step();
        Assert.True(op.IsDone);
        // the first of the prelude's steps finds the region of the load's start, and ends it
        Assert.All(inRegion.Where(s => s.Step == "prelude").Skip(1), s => Assert.False(s.Held));
        Assert.All(inRegion.Where(s => s.Step == "build"), s => Assert.True(s.Held));
        // what sizes the next region is the build's, not the prelude's 16 MiB
        Assert.InRange(t.Runtime.Scenes.MeasuredLoadBytes("Warm"), 1, 4 << 20);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference CanvasOf(TestScene t)
    {
        var canvas = UiObjects.Canvas(t.Scene, "Old Canvas", 0);
        return new WeakReference(canvas.SceneObject);
    }

    [Fact]
    public void The_scene_a_load_replaced_is_garbage_once_gone()
    {
        using var t = new TestScene();
        t.Runtime.Scenes.Register("Next", 1, s => Build(s, 10));
        var old = CanvasOf(t);
        t.Step(2);
        // a canvas of the new scene sorts the canvases again while the old one is still listed
        var op = t.Runtime.Scenes.LoadSceneAsync("Next")!;
        for (var frames = 0; !op.IsDone && frames < 100; frames++)
        {
            t.Step();
            if (frames == 0) UiObjects.Canvas(t.Runtime.Scenes.Active, "New Canvas", 1);
        }
        t.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive, "the old scene's canvas is still reachable");
    }
}
