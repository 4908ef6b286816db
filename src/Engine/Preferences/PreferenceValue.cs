namespace Engine;

/// <summary>A stored value with its type: an integer, a float or a string.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, long Integer, double Real, string? Text)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0, v);

    /// <summary>
    /// True for a float a store must not keep (NaN or an infinity): the stores refuse the write and keep the old
    /// value, and say so once per key.
    /// </summary>
    internal static bool RefuseNonFinite(string key, float value, Log? log, ref HashSet<string>? warned)
    {
        if (float.IsFinite(value)) return false;
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) log?.Warning($"Saved preferences: '{key}' was not set to {value} (not a number); it keeps its value");
        return true;
    }
}
