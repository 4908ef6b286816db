namespace Delvrun.Content.Levels;

/// <summary>One <c>name=value</c> setting a legend line may give a piece.</summary>
/// <param name="RefersTo">For <see cref="SettingType.Pieces"/>: the kind the listed legend characters must be.</param>
public sealed record PieceSetting(string Name, SettingType Type, string Summary, bool Required = false, PieceKind? RefersTo = null);
