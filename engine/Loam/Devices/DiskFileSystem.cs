namespace Loam.Devices;

/// <summary>The real file system.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    /// <summary>The shared instance.</summary>
    public static DiskFileSystem Instance { get; } = new();

    public bool Exists(string path) => File.Exists(path);

    /// <summary>
    /// Opens a file for reading. Only a regular file is opened: a pipe, a device or a socket under a save's name
    /// reads as empty (opening a pipe would wait for a writer forever, a device could be endless).
    /// </summary>
    public Stream OpenRead(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"no file {path}", path);
        if ((info.Attributes & FileAttributes.Directory) != 0) throw new UnauthorizedAccessException($"{path} is a folder");
        if (!IsRegular(info)) return new MemoryStream([], writable: false);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>
    /// A fresh file: an earlier one under the name is removed first rather than truncated, so a file that shares its
    /// contents with another name (a hard link left by an interrupted move) is never cut short.
    /// </summary>
    public Stream Create(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    public void Delete(string path) => File.Delete(path);

    /// <summary>One rename: the destination, if any, is replaced in the same step, and the folder is flushed so the
    /// new name survives a power loss as well as a crash.</summary>
    public void Move(string from, string to)
    {
        File.Move(from, to, overwrite: true);
        FolderSync.Flush(Path.GetDirectoryName(Path.GetFullPath(to)) ?? ".");
    }

    public void Flush(Stream stream)
    {
        if (stream is FileStream fs) fs.Flush(flushToDisk: true);
        else stream.Flush();
    }

    // Pipes, devices and sockets report a length of 0, as does an empty file, which holds nothing to read either;
    // the real file's type bits are not exposed, so the length stands for them.
    private static bool IsRegular(FileInfo info) =>
        (info.Attributes & FileAttributes.Directory) == 0 && info.Length > 0;
}
