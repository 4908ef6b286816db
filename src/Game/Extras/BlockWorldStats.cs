using Corvane.Procedural.Voxels;
using Engine;

namespace Delvrun.Extras;

/// <summary>Puts the block world's size into the run report: chunks, meshed vertices, vertices handed to the renderer.</summary>
public class BlockWorldStats : Behaviour
{
    public World? world;

    protected override void Awake()
    {
        var report = RunReport.Of(Runtime);
        report.Set("blockWorldChunks", () => world?.activeChunks.Count);
        report.Set("blockWorldVertices", () =>
        {
            if (world == null) return null;
            long sum = 0;
            foreach (var c in world.chunks) sum += c?.Mesh?.VertexCount ?? 0;
            return sum;
        });
        // what is handed to the renderer: the chunks' faces less the border faces their neighbours cover
        report.Set("blockWorldDrawnVertices", () =>
        {
            if (world == null) return null;
            long sum = 0;
            foreach (var c in world.chunks) sum += c?.DrawnMesh?.VertexCount ?? 0;
            return sum;
        });
    }
}
