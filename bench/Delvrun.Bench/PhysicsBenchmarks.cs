using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Delvrun.Bench;

/// <summary>The steady costs of the physics in a dig level (see <see cref="PhysicsField"/>).</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private PhysicsField field = null!;
    private BoxCollider toggled = null!;
    private int ray;

    [GlobalSetup]
    public void Setup()
    {
        field = new PhysicsField();
        for (var i = 0; i < 300; i++) field.Step();
        toggled = field.Boxes[17].GetComponent<BoxCollider>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => field.Dispose();

    /// <summary>The walker's velocity, one simulation step and its trigger and collision events.</summary>
    [Benchmark]
    public void FixedStep() => field.PhysicsStep();

    [Benchmark]
    public bool Raycast()
    {
        ray = (ray + 37) % 10_000;
        var o = new Vector3(ray % 100 + 0.3f, 5, ray / 100 + 0.6f);
        return field.Runtime.Physics.Raycast(o, -Vector3.UnitY, out _, 20);
    }

    /// <summary>Takes a box out of the world and puts it back (the removal is what a dig costs).</summary>
    [Benchmark]
    public void RemoveAndRestoreBox()
    {
        toggled.Enabled = false;
        toggled.Enabled = true;
        field.Runtime.Physics.Flush();
    }
}
