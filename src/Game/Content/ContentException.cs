namespace Delvrun.Content;

/// <summary>
/// A data file that cannot be read: names the file, the place inside it (a JSON path such as
/// <c>$.assets[2].initialValue</c>, or a line and column for text that is not JSON) and what was expected.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string location, string problem, Exception? inner = null)
        : base($"{file}: {location}: {problem}", inner)
    {
        File = file;
        Location = location;
        Problem = problem;
    }

    /// <summary>The data file, relative to the folder it was loaded from.</summary>
    public string File { get; }

    /// <summary>Where in the file: a JSON path, or "line L, column C".</summary>
    public string Location { get; }

    /// <summary>What was wrong or expected.</summary>
    public string Problem { get; }
}
