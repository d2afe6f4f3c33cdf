/*
 * Runs the game's save store against a real temporary folder that each test has to itself. Launch
 * starts a headless engine over that folder, so calling it again acts as a restart of the game:
 * the two stores share nothing but the files. The tests save through SetDataMain, spoil a file or
 * the file system underneath, then compare what a store holds in memory with what lies on disk,
 * read by LevelIn or by a fresh Launch. RefusingFileSystem makes one chosen disk step fail until
 * it is switched off.
 */
using System.Runtime.InteropServices;
using Loam.Devices;
using Loam.Hosting;
using Loam.Scenes;

namespace Bramble.Tests.data;

/// <summary>
/// What the data folder can do to the store: a damaged preferences file, a deliberate new data version, a full or
/// read-only disk, a pipe or a folder under a save's name, a second copy of the game saving at the same time.
/// </summary>
public sealed class SaveFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-folder-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Joins without a separator, so the DataMainManager path constants must begin with one;
    /// otherwise the file would land beside the temporary folder and Dispose would miss it.
    /// </summary>
    private string F(string name) => _dir + name;
    private string Prefs => Path.Combine(_dir, "preferences.json");

    /// <summary>
    /// PersistentDataPath is set before the scene becomes active, so the store loads whatever an
    /// earlier Launch left in _dir.
    /// </summary>
    private DataMainManager Launch(IFileSystem? fs = null)
    {
        var host = new HeadlessHost();
        host.Engine.PersistentDataPath = _dir;
        var scene = new Scene("data");
        var m = new DataMainManager();
        if (fs is not null) m.FileSystem = fs;
        scene.CreateObject("store").AddComponent(m);
        host.Engine.SetActiveScene(scene);
        return m;
    }

    private static int Level(DataMainManager m) => (int)m.GetDataMain(DataMainPeremen.nLevel)!;

    /// <summary>
    /// Reads exactly the given file through SaveFile, without the fallback to another copy that a
    /// launch has, and lets a manager outside any scene turn the map into a level.
    /// </summary>
    private static int LevelIn(string file)
    {
        Assert.True(SaveFile.TryRead(File.OpenRead(file), out var map), $"{file} does not read");
        var m = new DataMainManager();
        m.UseLoaded(map);
        return Level(m);
    }

    /// <summary>
    /// An unreadable version must not be taken for a changed one, which would start the game
    /// afresh. Saving 6 after the relaunch pushes the 5 into the old file, so finding it there
    /// shows the progress also stayed whole on disk.
    /// </summary>
    [Theory]
    [InlineData("one changed byte")]
    [InlineData("deleted")]
    [InlineData("version written as 8.0")]
    [InlineData("empty")]
    public void APreferencesFileThatCannotBeReadKeepsTheProgress(string damage)
    {
        var m = Launch();
        m.SetDataMain(DataMainPeremen.nLevel, 5, true);
        switch (damage)
        {
            case "one changed byte":
                var bytes = File.ReadAllBytes(Prefs);
                // No JSON text can begin with x, so this one byte makes the whole file unreadable.
                bytes[0] = (byte)'x';
                File.WriteAllBytes(Prefs, bytes);
                break;
            case "deleted": File.Delete(Prefs); break;
            case "version written as 8.0": File.WriteAllText(Prefs, "{ \"VERSION_DATA_MAIN\": 8.0 }"); break;
            case "empty": File.WriteAllText(Prefs, ""); break;
        }
        var relaunched = Launch();
        Assert.Equal(5, Level(relaunched));
        relaunched.SetDataMain(DataMainPeremen.nLevel, 6, true);
        Assert.Equal(6, Level(Launch()));
        Assert.Equal(5, LevelIn(F(DataMainManager.FilePath_old)));
    }

    /// <summary>
    /// Here the version reads well but differs, so the game does begin again at level 1, and the
    /// progress must end up in the aside file.
    /// </summary>
    [Fact]
    public void StartingAfreshKeepsTheLastCopyAside()
    {
        var m = Launch();
        m.SetDataMain(DataMainPeremen.nLevel, 5, true);
        // A deliberate change of the data version starts afresh, as does a reset; neither may destroy the last copy.
        new PreferencesStore(Prefs).SetInt(DataMainManager.VersionKey, 7);
        var relaunched = Launch();
        Assert.Equal(1, Level(relaunched));
        // Two saves replace both the current and the old file, so the 5 can now survive only in
        // the aside file.
        relaunched.SetDataMain(DataMainPeremen.nLevel, 2, true);
        relaunched.SetDataMain(DataMainPeremen.nLevel, 3, true);
        Assert.Equal(5, LevelIn(F(DataMainManager.FilePath_aside)));

        // The reset puts the current 3 aside in place of the 5.
        relaunched.Reset();
        Assert.Equal(1, Level(Launch()));
        Assert.Equal(3, LevelIn(F(DataMainManager.FilePath_aside)));
        // Resetting an empty store keeps the copy of the last progress.
        relaunched.Reset();
        Assert.Equal(3, LevelIn(F(DataMainManager.FilePath_aside)));
    }

    /// <summary>A disk that refuses one kind of step, as a full disk (write, flush) or a read-only one (create) does.</summary>
    private sealed class RefusingFileSystem(string step) : IFileSystem
    {
        /// <summary>
        /// Public so that a test can let the same store's disk recover halfway through.
        /// </summary>
        public bool Refusing = true;
        private void Check(string s)
        {
            if (Refusing && s == step) throw new IOException("No space left on device");
        }
        public bool Exists(string path) => File.Exists(path);
        public Stream OpenRead(string path) => DiskFileSystem.Instance.OpenRead(path);
        public Stream Create(string path)
        {
            Check("create");
            // For "write" the real file is created first and its handle closed, which leaves an
            // empty file on disk as a disk that fills up after the create would. The writer then
            // gets a stream that fails on its first block.
            var inner = DiskFileSystem.Instance.Create(path);
            if (!Refusing || step != "write") return inner;
            inner.Dispose();
            return new FullStream();
        }
        public void Delete(string path) { Check("delete"); File.Delete(path); }
        public void Move(string from, string to) { Check("move"); DiskFileSystem.Instance.Move(from, to); }
        public void Flush(Stream stream) { Check("flush"); DiskFileSystem.Instance.Flush(stream); }

        private sealed class FullStream : MemoryStream
        {
            public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
            public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        }
    }

    /// <summary>
    /// Each row refuses another step of the same save. Saving 2 and then 3 beforehand leaves a
    /// current and an old file in place, so the failing save has something it could damage.
    /// </summary>
    [Theory]
    [InlineData("create")]
    [InlineData("write")]
    [InlineData("flush")]
    [InlineData("delete")]
    [InlineData("move")]
    public void ADiskThatCannotBeWrittenKeepsTheProgressInMemoryAndTheNextSaveRetries(string step)
    {
        var m = Launch();
        m.SetDataMain(DataMainPeremen.nLevel, 2, true);
        m.SetDataMain(DataMainPeremen.nLevel, 3, true);
        var disk = new RefusingFileSystem(step);
        m.FileSystem = disk;

        m.SetDataMain(DataMainPeremen.nLevel, 4, true); // a win's save
        Assert.NotNull(m.SaveError);
        Assert.Contains("No space left", m.SaveError!.Message);
        Assert.Equal(4, Level(m));
        // The files are as they were: the failed save's own file is dropped, unless the disk refuses that too
        // (then it is complete, and newer).
        Assert.Equal(step is "delete" ? 4 : 3, Level(Launch()));
        // SetDataMain only records the failure in SaveError; SaveOrThrow raises it.
        Assert.Throws<DataFolderException>(m.SaveOrThrow);

        disk.Refusing = false;
        // Changing another key saves the whole map, so the 4 that failed earlier reaches the disk
        // too. The coins start at 100, which makes 105.
        m.PlusDataMain(DataMainPeremen.countCoin, 5, true);
        Assert.Null(m.SaveError);
        var relaunched = Launch();
        Assert.Equal(4, Level(relaunched));
        Assert.Equal(105, relaunched.GetDataMain(DataMainPeremen.countCoin));
    }

    [Fact]
    public void AFirstLaunchOnAFolderThatCannotBeWrittenThrowsTheFolderError()
    {
        // The store is built by hand and opened directly, so the exception reaches the test
        // without passing through an engine.
        var m = new DataMainManager { DataFolder = _dir, Preferences = new PreferencesStore(Prefs), FileSystem = new RefusingFileSystem("create") };
        var e = Assert.Throws<DataFolderException>(m.Open);
        Assert.Contains(_dir, e.Message);
        Assert.Empty(Directory.GetFiles(_dir, "*.bin"));
    }

    /// <summary>
    /// Returns 0 on success. The mode passed below, 0x1B6, is octal 666, which C# has no literal
    /// for.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void APipeOrAFolderUnderTheSavesNameIsSkippedAtLoadAndASaveOverAFolderFailsCleanly()
    {
        var m = Launch();
        m.SetDataMain(DataMainPeremen.nLevel, 2, true);
        m.SetDataMain(DataMainPeremen.nLevel, 3, true); // current 3, old 2

        if (!OperatingSystem.IsWindows())
        {
            File.Delete(F(DataMainManager.FilePath));
            Assert.Equal(0, mkfifo(F(DataMainManager.FilePath), 0x1B6));
            // Opening a pipe waits for a writer: the load must not open it at all.
            var loaded = 0;
            // A load stuck on the pipe would block for good, so it runs on a background thread,
            // which cannot keep the test process alive. Join also makes the value written to
            // loaded visible here.
            var load = new Thread(() => loaded = Level(Launch())) { IsBackground = true };
            load.Start();
            Assert.True(load.Join(TimeSpan.FromSeconds(30)), "the load waits on the pipe");
            Assert.Equal(2, loaded);
            // CreateDirectory throws while a file holds the name, so the pipe has to go first.
            File.Delete(F(DataMainManager.FilePath));
        }
        else File.Delete(F(DataMainManager.FilePath));

        Directory.CreateDirectory(F(DataMainManager.FilePath));
        var relaunched = Launch();
        Assert.Equal(2, Level(relaunched));
        relaunched.SetDataMain(DataMainPeremen.nLevel, 4, true);
        Assert.NotNull(relaunched.SaveError);
        Assert.Equal(4, Level(relaunched));
        Assert.True(Directory.Exists(F(DataMainManager.FilePath)));
    }

    /// <summary>
    /// Both stores are open before either thread starts, and each keeps its own progress in memory,
    /// so the last save to finish decides what the current file holds.
    /// </summary>
    [Fact]
    public void TwoCopiesOfTheGameSavingAtOnceTakeTurnsAndLeaveEveryFileWhole()
    {
        var a = Launch();
        var b = Launch();
        var errors = new List<string>();
        void Play(DataMainManager m, int from)
        {
            for (var i = 0; i < 150; i++)
            {
                m.SetDataMain(DataMainPeremen.nLevel, from + i, true);
                // Both threads add to one list, and List is not made for concurrent writes.
                if (m.SaveError is { } e) lock (errors) errors.Add(e.Message);
            }
        }
        var copies = new[] { new Thread(() => Play(a, 1000)), new Thread(() => Play(b, 5000)) };
        foreach (var t in copies) t.Start();
        foreach (var t in copies) t.Join();
        Assert.Empty(errors);
        // Each copy's last value is its start plus 149, so a whole file holds 1149 or 5149,
        // depending on who saved last.
        Assert.Contains(LevelIn(F(DataMainManager.FilePath)), new[] { 1149, 5149 });
        // The level is not compared, since either copy may have written it; the assertion inside
        // LevelIn checks that the file reads.
        LevelIn(F(DataMainManager.FilePath_old));
        Assert.False(File.Exists(F(DataMainManager.FilePath_new)));
    }
}
