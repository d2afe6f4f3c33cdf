/*
 * Checks which folder holds user data on each desktop, where it used to be, and how MoveOnce
 * carries the old folder over to the new one. The path rules take the desktop, an environment
 * lookup and a home folder as arguments, so rows for one desktop can run on another. The move
 * tests use real files: Write lays down an old folder, MoveOnce returns the folder to use from
 * then on, and the files on disk are compared.
 */
using Loam.Devices;

namespace Loam.Tests.Devices;

public sealed class UserDataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("loam-userdata-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// XDG_DATA_HOME counts on Linux when it is an absolute path; a relative one falls back to the
    /// folder under home, and macOS ignores it. Windows takes APPDATA, or the usual place under
    /// home when that is unset.
    /// </summary>
    [Theory]
    [InlineData(DesktopKind.Linux, null, null, "/home/ann/.local/share/Graft")]
    [InlineData(DesktopKind.Linux, "/data/xdg", null, "/data/xdg/Graft")]
    [InlineData(DesktopKind.Linux, "relative/xdg", null, "/home/ann/.local/share/Graft")]
    [InlineData(DesktopKind.MacOS, "/data/xdg", null, "/home/ann/Library/Application Support/Graft")]
    [InlineData(DesktopKind.Windows, null, "/roaming", "/roaming/Graft")]
    [InlineData(DesktopKind.Windows, null, null, "/home/ann/AppData/Roaming/Graft")]
    public void EachDesktopHasItsOwnFolder(DesktopKind desktop, string? xdgData, string? appData, string expected)
    {
        // Other names read as unset, so the real environment of the machine has no say.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdgData, "APPDATA" => appData, _ => null };
        // Both sides are brought to the platform's separator, since the rows are written with
        // forward slashes.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar),
            UserDataFolder.For("Graft", desktop, Env, "/home/ann").Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// Null means there is no former folder to move from.
    /// </summary>
    [Theory]
    [InlineData(DesktopKind.Linux, "/home/ann/.config/Graft")]
    [InlineData(DesktopKind.MacOS, "/home/ann/.config/Graft")]
    [InlineData(DesktopKind.Windows, null)]
    public void EarlierVersionsUsedTheConfigFolderOutsideWindows(DesktopKind desktop, string? expected) =>
        Assert.Equal(expected?.Replace('/', Path.DirectorySeparatorChar),
            UserDataFolder.Legacy("Graft", desktop, _ => null, "/home/ann")?.Replace('/', Path.DirectorySeparatorChar));

    [Fact]
    public void AnEarlierFolderIsMovedOverOnceWithEveryFile()
    {
        var legacy = Write("config/Graft", ("DataMain.bin", "save"), ("DataMain_old.bin", "older"), ("preferences.json", "{}"));
        // The parent folder share does not exist either, so the move has to create it.
        var target = Path.Combine(_dir, "share", "Graft");

        Assert.Equal(target, UserDataFolder.MoveOnce(legacy, target));
        Assert.Equal("save", File.ReadAllText(Path.Combine(target, "DataMain.bin")));
        Assert.Equal("older", File.ReadAllText(Path.Combine(target, "DataMain_old.bin")));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(target, "preferences.json")));
        Assert.False(Directory.Exists(legacy));
        // The copy is staged under this name beside the target; a finished move leaves nothing of
        // it behind.
        Assert.False(Directory.Exists(target + ".moving"));

        // A later launch finds nothing to move, and a newer folder is never overwritten by an old one.
        Write("config/Graft", ("DataMain.bin", "stale"));
        // The target holds files now, so nothing is moved: the call returns the target and leaves
        // both folders as they are.
        Assert.Equal(target, UserDataFolder.MoveOnce(legacy, target));
        Assert.Equal("save", File.ReadAllText(Path.Combine(target, "DataMain.bin")));
        Assert.Equal("stale", File.ReadAllText(Path.Combine(legacy, "DataMain.bin")));
    }

    [Fact]
    public void AMoveCutShortEarlierIsRedoneFromTheWholeOldFolder()
    {
        var legacy = Write("config/Graft", ("DataMain.bin", "save"));
        // What a crash during the copy leaves: a half-filled staging folder and an empty target.
        var target = Path.Combine(_dir, "share", "Graft");
        // An empty target must not pass for a finished move, or the save in the old folder would
        // be left behind.
        Directory.CreateDirectory(target);
        Write("share/Graft.moving", ("DataMain.bin", "sa"));

        Assert.Equal(target, UserDataFolder.MoveOnce(legacy, target));
        // The cut-off "sa" from the staging folder must not end up here.
        Assert.Equal("save", File.ReadAllText(Path.Combine(target, "DataMain.bin")));
        Assert.False(Directory.Exists(target + ".moving"));
    }

    [Fact]
    public void WhenTheNewFolderCannotBeMadeTheOldOneKeepsServing()
    {
        var legacy = Write("config/Graft", ("DataMain.bin", "save"));
        // A file where the new folder's parent should be.
        File.WriteAllText(Path.Combine(_dir, "share"), "not a folder");
        var target = Path.Combine(_dir, "share", "Graft");

        // The target cannot be created, so MoveOnce hands back the old folder, as a full path,
        // instead of throwing.
        Assert.Equal(Path.GetFullPath(legacy), UserDataFolder.MoveOnce(legacy, target));
        Assert.Equal("save", File.ReadAllText(Path.Combine(legacy, "DataMain.bin")));
    }

    /// <summary>
    /// Creates the folder under the test's own one, if needed, and returns its path. Files of the
    /// same name are overwritten, and a folder that has been moved away can be laid down again.
    /// </summary>
    private string Write(string folder, params (string Name, string Text)[] files)
    {
        var dir = Path.Combine(_dir, folder);
        Directory.CreateDirectory(dir);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir, name), text);
        return dir;
    }
}
