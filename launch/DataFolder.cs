namespace Graft.Launch;

/// <summary>
/// Where the save file and preferences live: the per-user application data folder, a folder named on the command line,
/// or a scratch folder of the run's own. A folder that cannot hold a save is refused before anything is loaded, so
/// that no progress is played and then lost.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// The player's own data folder, where the desktop expects it; a folder an earlier version used is moved into it
    /// the first time.
    /// </summary>
    public static string Default => Loam.Devices.UserDataFolder.Resolve("Graft");

    /// <summary>Makes a scratch folder for one run.</summary>
    public static string MakeScratch() => Directory.CreateTempSubdirectory("graft-run-").FullName;

    /// <summary>
    /// The full path of <paramref name="dir"/> (the <see cref="Default"/> folder when null), made if missing and checked:
    /// it must be a folder that can be listed, and written to unless <paramref name="readOnly"/>. A folder named on the
    /// command line that fails is a bad command line (exit 2); the default folder failing is a bad folder (exit 1).
    /// </summary>
    public static string Prepare(string? dir, bool readOnly = false)
    {
        var named = dir is not null;
        var code = named ? LaunchException.BadCommandLine : LaunchException.BadFile;
        var what = named ? "--data-dir" : "the data folder";
        if (named && string.IsNullOrWhiteSpace(dir)) throw new LaunchException("--data-dir is empty: give a folder for the save file", code);
        var path = Path.GetFullPath(dir ?? Default);
        if (File.Exists(path)) throw new LaunchException($"{what} {path} is a file, not a folder", code);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new LaunchException($"{what} {path} cannot be made: {Reason(e)}", code);
        }
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(path).GetEnumerator();
            entries.MoveNext();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"{what} {path} cannot be read: {Reason(e)}", code);
        }
        if (!readOnly)
        {
            // Asking the file system is the only honest test: permission bits say nothing of a read-only mount, and
            // root may write where the bits say no.
            var probe = Path.Combine(path, $".graft-write-test-{Environment.ProcessId}");
            try
            {
                using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new LaunchException($"{what} {path} cannot be written: {Reason(e)}", code);
            }
        }
        return path;
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');
}
