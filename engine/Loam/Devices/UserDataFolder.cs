namespace Loam.Devices;

/// <summary>The kinds of desktop whose conventions decide where a program keeps its own data.</summary>
public enum DesktopKind
{
    /// <summary>Linux and other free desktops: the XDG data folder.</summary>
    Linux,

    /// <summary>Windows: the roaming application data folder.</summary>
    Windows,

    /// <summary>macOS: Application Support in the user's library.</summary>
    MacOS,
}

/// <summary>
/// The per-user folder a program's saves and preferences live in, where each desktop expects it:
/// <c>$XDG_DATA_HOME/App</c> (else <c>~/.local/share/App</c>) on Linux, <c>%APPDATA%\App</c> on Windows and
/// <c>~/Library/Application Support/App</c> on macOS. Earlier versions kept the data in the runtime's
/// "application data" folder, which on Linux and macOS is <c>~/.config/App</c>; <see cref="Resolve(string)"/> moves
/// such a folder over once, and never in a way that can lose a file.
/// </summary>
public static class UserDataFolder
{
    private const string StagingSuffix = ".moving";

    /// <summary>The desktop this process runs on.</summary>
    public static DesktopKind Current =>
        OperatingSystem.IsWindows() ? DesktopKind.Windows : OperatingSystem.IsMacOS() ? DesktopKind.MacOS : DesktopKind.Linux;

    /// <summary>The data folder of <paramref name="app"/> on this desktop (not created).</summary>
    public static string For(string app) => For(app, Current, Environment.GetEnvironmentVariable, Home());

    /// <summary>The data folder of <paramref name="app"/> on the given desktop, from its environment and home folder.</summary>
    public static string For(string app, DesktopKind desktop, Func<string, string?> env, string home) => desktop switch
    {
        DesktopKind.Windows => Path.Combine(Absolute(env("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"), app),
        DesktopKind.MacOS => Path.Combine(home, "Library", "Application Support", app),
        // The XDG rule: a relative value is invalid and is ignored.
        _ => Path.Combine(Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), app),
    };

    /// <summary>
    /// The folder earlier versions used on the given desktop, or null where it is the same as <see cref="For(string)"/>.
    /// </summary>
    public static string? Legacy(string app, DesktopKind desktop, Func<string, string?> env, string home) => desktop switch
    {
        DesktopKind.Windows => null,
        _ => Path.Combine(Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), app),
    };

    /// <summary>
    /// The data folder of <paramref name="app"/> on this desktop, with an earlier version's folder moved into it
    /// first when there is one. Where the move cannot be made, the earlier folder is the answer for this run, so the
    /// player keeps playing on the save they have.
    /// </summary>
    public static string Resolve(string app)
    {
        var env = (Func<string, string?>)Environment.GetEnvironmentVariable;
        var home = Home();
        var target = For(app, Current, env, home);
        var legacy = Legacy(app, Current, env, home);
        return legacy is null ? target : MoveOnce(legacy, target);
    }

    /// <summary>
    /// Moves the files of <paramref name="legacy"/> into <paramref name="target"/> when the target holds none yet, and
    /// returns the folder the data now lives in. The files are copied into a staging folder beside the target, which is
    /// then renamed onto it in one step; only after that are the old files removed. A crash at any point leaves either
    /// the old folder whole (the move runs again next time) or the new one whole (a leftover old copy is harmless).
    /// </summary>
    public static string MoveOnce(string legacy, string target)
    {
        legacy = Path.GetFullPath(legacy);
        target = Path.GetFullPath(target);
        if (string.Equals(legacy, target, StringComparison.Ordinal)) return target;
        if (!HasFiles(legacy) || HasFiles(target)) return target;
        var staging = target + StagingSuffix;
        try
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
            Directory.CreateDirectory(staging);
            foreach (var file in Directory.GetFiles(legacy))
            {
                var copy = Path.Combine(staging, Path.GetFileName(file));
                File.Copy(file, copy);
                using (var f = new FileStream(copy, FileMode.Open, FileAccess.ReadWrite)) f.Flush(flushToDisk: true);
            }
            if (Directory.Exists(target)) Directory.Delete(target);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            Directory.Move(staging, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not move the data folder {legacy} to {target} ({e.Message}); using it where it is");
            TryDelete(staging);
            return legacy;
        }
        Log.Info($"moved the data folder {legacy} to {target}");
        foreach (var file in Directory.GetFiles(legacy))
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        TryDelete(legacy);
        return target;
    }

    private static bool HasFiles(string dir) => Directory.Exists(dir) && Directory.EnumerateFiles(dir).Any();

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir) && !Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
            else if (dir.EndsWith(StagingSuffix, StringComparison.Ordinal) && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
