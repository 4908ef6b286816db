namespace Delvrun.Content.Levels;

/// <summary>How many pieces of a kind a level may hold.</summary>
public enum PieceCount
{
    Any,
    AtMostOne,
    ExactlyOne,
}
