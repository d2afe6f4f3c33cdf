namespace Loam.Devices;

/// <summary>The file operations that stores use, so that tests can break a save at any step.</summary>
public interface IFileSystem
{
    bool Exists(string path);
    Stream OpenRead(string path);

    /// <summary>Creates or truncates a file for writing.</summary>
    Stream Create(string path);

    void Delete(string path);
    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/>, replacing a file there in the same step.</summary>
    void Move(string from, string to);

    /// <summary>Makes sure the written bytes of <paramref name="stream"/> are on disk before it is closed.</summary>
    void Flush(Stream stream);
}
