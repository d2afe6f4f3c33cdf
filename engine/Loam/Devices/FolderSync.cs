using System.Runtime.InteropServices;

namespace Loam.Devices;

/// <summary>
/// Makes the renames in a folder durable. A rename lives in the folder's own entries, which the file system may
/// keep in memory for a while after the call returns: flushing the folder is what keeps a power loss from bringing
/// back the name a save replaced. Best effort: a file system that cannot flush a folder keeps the rename anyway.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        // Windows journals the rename with the file system's metadata; only the Unix systems need the folder flushed.
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = Open(folder, ReadOnly);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
