namespace Loam.Assets;

/// <summary>An asset could not be found or read; the message names the file.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string path, string reason, Exception? inner = null)
        : base($"{path}: {reason}", inner) => AssetPath = path;

    /// <summary>The asset path that failed.</summary>
    public string AssetPath { get; }
}
