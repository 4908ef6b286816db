using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane.Procedural.Voxels;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// The block world of the blockworld scene: meshing one generated 16³ chunk (target under 0.05 ms), meshing all
/// 16 × 16 chunks (target under 20 ms), and generating the world's blocks. Meshing a chunk includes its drawn mesh
/// (the faces less the border faces its neighbours cover).
/// </summary>
[MemoryDiagnoser, MedianColumn, MinColumn, MaxColumn]
public class BlockWorldBench
{
    private EngineRuntime runtime = null!;
    private World world = null!;
    private VoxelChunk middle = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime();
        runtime.Scenes.Register("Bench", 0, Delvrun.Extras.BlockWorldScene.Build);
        runtime.Scenes.LoadImmediately("Bench");
        runtime.Step(1f / 60f);
        runtime.Step(1f / 60f);
        world = runtime.Scenes.FindObjectOfType<World>()!;
        // Index 8 of 0 to 15 on both axes, so this chunk has neighbours on all four sides, unlike
        // one at the edge.
        middle = world.chunks[8, 8]!;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public int MeshOneChunk()
    {
        // Returning the count gives the benchmark a result to consume, so the work can't be
        // optimised away.
        middle.CreateMesh();
        return middle.vertices.Count;
    }

    [Benchmark]
    public int MeshWholeWorld()
    {
        var vertices = 0;
        foreach (var chunk in world.chunks)
        {
            chunk!.CreateMesh();
            vertices += chunk.vertices.Count;
        }
        return vertices;
    }

    [Benchmark]
    public int GenerateWholeWorld()
    {
        var gen = world.GetComponent<WorldGen>()!;
        foreach (var chunk in world.chunks) gen.PopulateVoxelMap(chunk!);
        return world.chunks.Length;
    }
}
