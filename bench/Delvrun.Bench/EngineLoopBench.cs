using BenchmarkDotNet.Attributes;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// One frame of the engine loop (<see cref="EngineRuntime.Step"/> at 60 fps) with 10,000 behaviours on 10,000 objects
/// that do nothing: behaviours that override no hook, and behaviours with an empty Update. Target: under 1 ms.
/// </summary>
[MemoryDiagnoser, MedianColumn, MinColumn, MaxColumn]
public class EngineLoopBench
{
    private const int Behaviours = 10_000;
    private EngineRuntime runtime = null!;

    [Params("NoOverrides", "EmptyUpdate")]
    public string Kind { get; set; } = "NoOverrides";

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime();
        var empty = Kind == "EmptyUpdate";
        runtime.Scenes.Register("Bench", 0, scene =>
        {
            for (var i = 0; i < Behaviours; i++)
            {
                var so = new SceneObject("Cube" + i, scene);
                if (empty) so.AddComponent<EmptyUpdate>();
                else so.AddComponent<NoOverrides>();
            }
        });
        runtime.Scenes.LoadImmediately("Bench");
        for (var i = 0; i < 10; i++) runtime.Step(1f / 60f); // past every Start
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Step() => runtime.Step(1f / 60f);

    private sealed class NoOverrides : Behaviour
    {
    }

    private sealed class EmptyUpdate : Behaviour
    {
        protected internal override void Update()
        {
        }
    }
}
