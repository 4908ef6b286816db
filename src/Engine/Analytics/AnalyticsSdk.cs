using System.Text;
using System.Text.Json;

namespace Engine.Analytics;

/// <summary>
/// The analytics service the game reports to. There is no publisher service on the desktop, so this keeps the
/// three calls a publisher's service takes (a design event, a progression event, an initialized notification) and
/// appends every event as one JSON object a line, with a UTC timestamp, to <see cref="FileName"/> in the player's
/// data folder. A restart appends to the same file. A folder that is missing or cannot be written gets one warning
/// in the log and the events go on being accepted (and dropped from the file).
/// </summary>
public sealed class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private static readonly UTF8Encoding NoBom = new(false);

    private readonly Log? log;
    private readonly TimeProvider clock;
    private readonly List<AnalyticsEvent> recent = [];
    private bool warned;
    private bool initialized;
    private bool lineChecked;

    /// <param name="folder">The folder holding the file; null or empty keeps events in memory only.</param>
    public AnalyticsSdk(string? folder, Log? log = null, TimeProvider? clock = null)
    {
        Folder = string.IsNullOrEmpty(folder) ? null : folder;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The folder the file is written to, or null when events are kept in memory only.</summary>
    public string? Folder { get; }

    /// <summary>The full path of the event file, or null.</summary>
    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>Every event of this run, in order (the file holds earlier runs too).</summary>
    public IReadOnlyList<AnalyticsEvent> Events => recent;

    /// <summary>True once the service has said it is ready.</summary>
    public bool IsInitialized => initialized;

    private Action? onInitialized;

    /// <summary>Raised when the service is ready. A listener added after that is called at once.</summary>
    public event Action? Initialized
    {
        add
        {
            onInitialized += value;
            if (initialized) value?.Invoke();
        }
        remove => onInitialized -= value;
    }

    /// <summary>A design event: a name and a value.</summary>
    public void DesignEvent(string name, float value) =>
        Append(new AnalyticsEvent("design", name, value, null, null));

    /// <summary>A progression event: a status number, a name and a score.</summary>
    public void ProgressionEvent(int status, string name, int score) =>
        Append(new AnalyticsEvent("progression", name, null, status, score));

    /// <summary>Marks the service ready and tells the listeners (once).</summary>
    public void NotifyInitialized()
    {
        if (initialized) return;
        initialized = true;
        onInitialized?.Invoke();
    }

    /// <summary>The runtime's service, made on first use over its data folder; ready from the start.</summary>
    public static AnalyticsSdk Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() =>
    {
        var sdk = new AnalyticsSdk(runtime.Application.DataPath, runtime.Log);
        return sdk;
    });

    private void Append(AnalyticsEvent e)
    {
        recent.Add(e);
        var path = FilePath;
        if (path == null || warned) return;
        try
        {
            // a run cut short (a power cut) can leave a last line without its end: start a fresh line after it
            var prefix = lineChecked || EndsWithNewline(path) ? "" : "\n";
            File.AppendAllText(path, prefix + ToJson(e) + "\n", NoBom);
            lineChecked = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            warned = true;
            log?.Warning($"analytics: cannot write {path} ({ex.Message}); events of this run are not saved");
        }
    }

    /// <summary>True for a missing or empty file or one whose last byte ends a line.</summary>
    private static bool EndsWithNewline(string path)
    {
        if (!File.Exists(path)) return true;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return true;
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() == '\n';
    }

    private string ToJson(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("kind", e.Kind);
            w.WriteString("name", e.Name);
            if (e.Value is { } v)
            {
                if (float.IsFinite(v)) w.WriteNumber("value", v);
                else w.WriteString("value", v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            if (e.Status is { } s) w.WriteNumber("status", s);
            if (e.Score is { } sc) w.WriteNumber("score", sc);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
