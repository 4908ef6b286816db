namespace Delvrun.Content.Levels;

/// <summary>Builds the scene objects of one piece of a level file on its tile.</summary>
public delegate void PieceBuilder(LevelBuildContext context, BuiltTile tile, PieceFile piece);
