namespace Delvrun.Content.Levels;

/// <summary>One <c>name=value</c> setting a legend line may give a piece.</summary>
/// <param name="RefersTo">For <see cref="SettingType.Pieces"/>: the kind the listed legend characters must be.</param>
/// <param name="Min">For <see cref="SettingType.Number"/>: the least value the file may give.</param>
/// <param name="Max">For <see cref="SettingType.Number"/>: the greatest value the file may give.</param>
public sealed record PieceSetting(string Name, SettingType Type, string Summary, bool Required = false, PieceKind? RefersTo = null,
    int Min = int.MinValue, int Max = int.MaxValue)
{
    /// <summary>Whether the setting's numbers are bounded (the piece table and the parser's message say so).</summary>
    public bool IsBounded => Min != int.MinValue || Max != int.MaxValue;
}
