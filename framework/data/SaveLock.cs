namespace Bramble;

/// <summary>
/// An exclusive lock on a file beside the save, held while a store reads or writes its files, so that two copies of
/// the game on one data folder take turns instead of interleaving their saves. The system drops it when the holder
/// ends, however it ends.
/// </summary>
internal static class SaveLock
{
    /// <summary>How long a store waits for the other copy's save to finish.</summary>
    public static TimeSpan Wait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The lock, or null when it cannot be had: when <paramref name="create"/> is false and no lock file exists, when
    /// the folder cannot hold one, or when another holder keeps it past <see cref="Wait"/> (then
    /// <paramref name="busy"/> is true).
    /// </summary>
    public static FileStream? Take(string path, bool create, out bool busy)
    {
        busy = false;
        var until = DateTime.UtcNow + Wait;
        while (true)
        {
            try
            {
                return new FileStream(path, create ? FileMode.OpenOrCreate : FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            }
            catch (FileNotFoundException) { return null; }
            catch (DirectoryNotFoundException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
            catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
            {
                // Held by another copy: its save takes milliseconds.
                if (DateTime.UtcNow >= until)
                {
                    busy = true;
                    return null;
                }
                Thread.Sleep(20);
            }
            catch (IOException) { return null; }
        }
    }
}
