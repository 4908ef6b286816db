namespace Engine;

/// <summary>
/// Extra fields for the run summary the executable writes with --report. The game sets its own figures
/// (level, coins, tiles…) here; the host adds frames, times and log counts.
/// </summary>
public sealed class RunReport
{
    private readonly Dictionary<string, Func<object?>> fields = new(StringComparer.Ordinal);

    /// <summary>Sets a field read when the report is written.</summary>
    public void Set(string name, Func<object?> read) => fields[name] = read;

    public void Set(string name, object? value) => fields[name] = () => value;

    public IReadOnlyDictionary<string, Func<object?>> Fields => fields;

    /// <summary>The report of a runtime, created on first use.</summary>
    public static RunReport Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new RunReport());
}
