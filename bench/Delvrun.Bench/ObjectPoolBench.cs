using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// Handing out a pooled copy and giving it back (the flying coins of a sale): a list removal, a placement, the
/// activation and the return hook. Target: no allocation beyond the give-back's reparent routine, a few microseconds.
/// </summary>
[MemoryDiagnoser, MedianColumn, MinColumn, MaxColumn]
public class ObjectPoolBench
{
    private EngineRuntime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime();
        runtime.Scenes.Register("Bench", 0, scene =>
        {
            var so = scene.CreateObject("Pool");
            var pool = so.AddComponent<ObjectPool>();
            pool.objects = [new ObjectDefinition { id = "Coin", go = SceneObject.CreateTemplate("Coin"), qty = 64 }];
        });
        runtime.Scenes.LoadImmediately("Bench");
        runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void HandOutAndGiveBack()
    {
        var coin = ObjectPool.GetObject("Coin", new Vector3(1, 2, 3))!;
        coin.SetActive(false);
    }

    [IterationCleanup]
    public void LetRoutinesRun() => runtime.Step(0.2f);
}
