namespace Delvrun.Content.Levels;

/// <summary>A level file that cannot be read: where (file, line, column) and what was expected there.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, int line, int column, string expected)
        : base($"{file}:{line}:{column}: {expected}")
    {
        File = file;
        Line = line;
        Column = column;
        Expected = expected;
    }

    public string File { get; }
    public int Line { get; }
    public int Column { get; }
    public string Expected { get; }
}
