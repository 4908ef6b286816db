namespace Delvrun.Content.Levels;

/// <summary>A dirt cube of a dirt level; with child cubes, digging it reveals smaller cubes.</summary>
public readonly record struct DirtCell(int Level, bool HasChildCubes);
