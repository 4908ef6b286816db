namespace Engine;

/// <summary>The player's data folder, or why it could not be had.</summary>
public sealed record DataFolderResult
{
    private DataFolderResult(string? path, bool created, string? error)
    {
        Path = path;
        Created = created;
        Error = error;
    }

    /// <summary>The full path of the folder; null when <see cref="Error"/> is set.</summary>
    public string? Path { get; }

    /// <summary>True when the folder did not exist and was made now.</summary>
    public bool Created { get; }

    /// <summary>A message for the player saying what went wrong; null on success.</summary>
    public string? Error { get; }

    public bool Succeeded => Error == null;

    public static DataFolderResult Success(string path, bool created) => new(path, created, null);

    public static DataFolderResult Failure(string error) => new(null, false, error);
}
