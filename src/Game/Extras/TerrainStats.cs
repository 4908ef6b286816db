using Corvane.Procedural.MarchingCubes;
using Engine;

namespace Delvrun.Extras;

/// <summary>Puts the terrain's size and the carving done into the run report.</summary>
public class TerrainStats : Behaviour
{
    public MarchCubesV4? chunk;
    public TerrainCarver? carver;

    protected override void Awake()
    {
        var report = RunReport.Of(Runtime);
        report.Set("terrainVertices", () => chunk?.mesh.Vertices.Count);
        report.Set("terrainTriangles", () => chunk?.mesh.Triangles.Count / 3);
        report.Set("terrainPointsCarved", () => carver?.Carved);
    }
}
