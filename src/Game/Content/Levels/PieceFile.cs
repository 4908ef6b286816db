namespace Delvrun.Content.Levels;

/// <summary>
/// A thing placed on a tile cell: a gem, a chest, a shovel, a key, a door, a lever, the portal… with its settings.
/// <see cref="Id"/> is the grid character (unique per tile) so pieces can refer to each other.
/// </summary>
public sealed class PieceFile
{
    public required PieceKind Kind { get; init; }
    public required char Id { get; init; }
    public int X { get; init; }
    public int Z { get; init; }
    public int Line { get; init; }
    public required IReadOnlyDictionary<string, string> Settings { get; init; }

    public int Int(string name, int fallback) =>
        Settings.TryGetValue(name, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public IReadOnlyList<string> List(string name) =>
        Settings.TryGetValue(name, out var v) ? v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : [];
}
