namespace Delvrun.Content.Levels;

/// <summary>What the value of a <see cref="PieceSetting"/> is.</summary>
public enum SettingType
{
    /// <summary>A whole number: <c>level=2</c>.</summary>
    Number,

    /// <summary>Whole numbers 0 or more, separated by commas: <c>locks=0,1,2</c>.</summary>
    Numbers,

    /// <summary>Legend characters of this tile, separated by commas: <c>doors=W,X</c>.</summary>
    Pieces,
}
