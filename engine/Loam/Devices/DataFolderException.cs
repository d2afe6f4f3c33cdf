namespace Loam.Devices;

/// <summary>
/// The data folder (saves, preferences) cannot be written: full, read-only, a folder where a file belongs, or
/// held by another copy of the game. What was already saved is left as it was.
/// </summary>
public sealed class DataFolderException : IOException
{
    /// <summary>Wraps the failure of writing <paramref name="path"/>.</summary>
    public DataFolderException(string path, Exception inner)
        : base($"cannot save to {path}: {inner.Message}", inner) => Path = path;

    /// <summary>A failure with its own wording.</summary>
    public DataFolderException(string path, string message) : base(message) => Path = path;

    /// <summary>The file or folder that could not be written.</summary>
    public string Path { get; }
}
