using System.Globalization;
using Engine;

namespace Delvrun.App;

/// <summary>
/// Every frame of a run for <c>--frame-log</c>: its number, update and drawing milliseconds, the wall interval since
/// the frame before (presenting included in a window), the scene, whether a scene was loading and the collections of
/// each generation so far, written as CSV at exit. The rows are kept in a list sized for <c>--frames</c> when it is given, so a logged run allocates nothing a
/// frame until it outgrows that.
/// </summary>
public sealed class FrameLog
{
    private readonly record struct Row(double UpdateMs, double DrawMs, double IntervalMs, string Scene, bool Loading, int Gen0, int Gen1, int Gen2);

    private readonly EngineRuntime runtime;
    private readonly List<Row> rows;

    public FrameLog(EngineRuntime runtime, int frames)
    {
        this.runtime = runtime;
        rows = new List<Row>(frames > 0 ? frames : 16_384);
    }

    /// <summary>Records each frame the host adds to <paramref name="timings"/>.</summary>
    public void Attach(FrameTimings timings) => timings.Added += Add;

    public int Count => rows.Count;

    private void Add(double updateMs, double drawMs, double intervalMs) =>
        rows.Add(new Row(updateMs, drawMs, intervalMs, runtime.Scenes.Active.Name, runtime.Scenes.Loading != null,
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)));

    /// <summary>Writes the CSV (a header, then a line a frame); a file that cannot be written is logged, not thrown.</summary>
    public void Write(string path, Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var w = new StreamWriter(full, append: false);
            w.WriteLine("frame,updateMs,drawMs,intervalMs,scene,loading,gc0,gc1,gc2");
            for (var i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                var interval = double.IsFinite(r.IntervalMs) ? r.IntervalMs.ToString("F3", CultureInfo.InvariantCulture) : "";
                w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{i},{r.UpdateMs:F3},{r.DrawMs:F3},{interval},{Quoted(r.Scene)},{(r.Loading ? 1 : 0)},{r.Gen0},{r.Gen1},{r.Gen2}"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"could not write the frame log {path}: {e.Message}");
        }
    }

    /// <summary>A scene name as a CSV field: quoted when it holds a comma or a quote.</summary>
    private static string Quoted(string name) =>
        name.AsSpan().IndexOfAny(',', '"', '\n') < 0 ? name : "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
