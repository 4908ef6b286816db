using BenchmarkDotNet.Attributes;
using Corvane.Procedural.MarchingCubes;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// The carvable terrain chunk (3D noise fill, as the terrain-v3 scene has it). Side by side, at 30 and 60 points a
/// side: a rebuild of every cube with vertices welded by grid edge (what the chunk does), through the coordinate hash
/// table, and by scanning the vertex list. Targets: 30³ under 1 ms, the 60³/30³ ratio under 9, no allocation per
/// warm rebuild; one point change (the eight cubes around it) under 0.05 ms.
/// </summary>
[MemoryDiagnoser, MedianColumn, MinColumn, MaxColumn]
public class MarchingCubesBench
{
    private EngineRuntime runtime = null!;
    private MarchCubesV4 chunk = null!;
    private int next;

    [Params(30, 60)]
    public int Points { get; set; }

    /// <summary>How vertices are welded: "edge" (by grid edge), "hash" (coordinate table) or "scan" (the list).</summary>
    [Params("edge", "hash", "scan")]
    public string Welding { get; set; } = "edge";

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime();
        runtime.Scenes.Register("Bench", 0, scene =>
        {
            var so = scene.CreateObject("Chunk");
            so.SetActive(false);
            chunk = so.AddComponent<MarchCubesV4>();
            chunk.numPointsPerAxis = Points;
            chunk.noiseScale = 0.35f;
            chunk.noiselimit3D = 0.47f;
            chunk.offSet = new System.Numerics.Vector3(3.3f, 1.1f, 7.9f);
            so.SetActive(true);
        });
        runtime.Scenes.LoadImmediately("Bench");
        runtime.Step(1f / 60f);
        chunk.mesh.Lookup = Welding switch
        {
            "hash" => VertexLookup.Coordinates,
            "scan" => VertexLookup.Scan,
            _ => VertexLookup.Edges,
        };
        Rebuild();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>Every cube marched again into the buffers (the grid kept).</summary>
    [Benchmark]
    public int Rebuild()
    {
        chunk.ClearAll();
        chunk.SetAllCubesForMarching();
        return chunk.mesh.Vertices.Count;
    }

    /// <summary>The same with the upload into the engine mesh: positions, indices, bounds and smooth normals.</summary>
    [Benchmark]
    public int RebuildAndUpload()
    {
        chunk.RebuildMesh();
        return chunk.mesh.Vertices.Count;
    }

    /// <summary>One point switched on: the old triangles of its eight cubes out, the new ones in (no upload).</summary>
    [Benchmark]
    public int PointChange()
    {
        var p = NextPoint();
        chunk.SetNearCubesForMarching(false, p);
        chunk.GridMap![p.X, p.Y, p.Z].On = true;
        chunk.SetNearCubesForMarching(true, p);
        return chunk.mesh.Triangles.Count;
    }

    /// <summary>One point switched on as the scene does it, the whole mesh uploaded again.</summary>
    [Benchmark]
    public int PointChangeAndUpload()
    {
        chunk.ProcessChangedPoint(NextPoint());
        return chunk.mesh.Triangles.Count;
    }

    /// <summary>Points on a walk through the grid's middle, so every change touches the surface around it.</summary>
    private Vector3Int NextPoint()
    {
        var n = Points;
        var i = next++;
        return new Vector3Int(1 + i % (n - 2), 1 + (i / (n - 2)) % (n - 2), n / 2);
    }
}
