using System.Text.Json;
using Engine;

namespace Delvrun.App;

/// <summary>Writes the JSON summary of a run: frames, game time, the scene, frame-time percentiles, log counts, whether it crashed (and why) and the game's own fields.</summary>
public static class ReportWriter
{
    /// <summary>
    /// Checks at start that the report can be written where asked: the folder can be made and the file created
    /// (an existing file is left as it is; a file made only for the check is removed again). Returns null when it
    /// can, else the reason.
    /// </summary>
    public static string? Check(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "a folder is in its place";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
            {
            }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
                                      or System.Security.SecurityException)
        {
            return e is PathTooLongException ? "the path is too long" : e.Message;
        }
    }

    /// <summary>The path as a message shows it: a very long one is cut.</summary>
    public static string Shown(string path) => path.Length <= 200 ? path : path[..200] + "…";

    public static void Write(string path, EngineRuntime runtime, FrameTimings timings, Log log, int frameCap = 0)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = File.Create(full);
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteNumber("frames", timings.Frames);
            w.WriteNumber("gameSeconds", Math.Round(runtime.Time.GameTime, 4));
            w.WriteString("scene", runtime.Scenes.Active.Name);
            Percentiles(w, "updateMs", timings.Update);
            Percentiles(w, "drawMs", timings.Draw);
            var intervals = timings.Intervals;
            w.WriteStartObject("frameMs");
            w.WriteNumber("p50", Math.Round(intervals.Percentile(0.50), 4));
            w.WriteNumber("p95", Math.Round(intervals.Percentile(0.95), 4));
            w.WriteNumber("p99", Math.Round(intervals.Percentile(0.99), 4));
            w.WriteNumber("max", Math.Round(intervals.MaxMs, 4));
            w.WriteEndObject();
            w.WriteNumber("fps", Math.Round(intervals.Fps, 2));
            w.WriteNumber("frameCap", frameCap);
            w.WriteNumber("warningLines", log.WarningCount);
            w.WriteNumber("errorLines", log.ErrorCount);
            w.WriteBoolean("crashed", runtime.Application.Crashed);
            if (runtime.Application.CrashMessage is { } crash) w.WriteString("crashMessage", crash);
            foreach (var (name, read) in RunReport.Of(runtime).Fields)
            {
                object? value;
                try
                {
                    value = read();
                }
                catch (Exception e)
                {
                    value = $"error: {e.Message}";
                }
                w.WritePropertyName(name);
                JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object));
            }
            w.WriteEndObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"could not write the report {path}: {e.Message}");
        }
    }

    /// <summary>The report of a run that failed before its first frame.</summary>
    public static void WriteStartFailure(string path, Exception ex, Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = File.Create(full);
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteNumber("frames", 0);
            w.WriteNumber("warningLines", log.WarningCount);
            w.WriteNumber("errorLines", log.ErrorCount);
            w.WriteBoolean("crashed", true);
            w.WriteString("crashMessage", $"{ex.GetType().Name}: {ex.Message}");
            w.WriteEndObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"could not write the report {path}: {e.Message}");
        }
    }

    private static void Percentiles(Utf8JsonWriter w, string name, (double P50, double P95, double P99) p)
    {
        w.WriteStartObject(name);
        w.WriteNumber("p50", Math.Round(p.P50, 4));
        w.WriteNumber("p95", Math.Round(p.P95, 4));
        w.WriteNumber("p99", Math.Round(p.P99, 4));
        w.WriteEndObject();
    }
}
