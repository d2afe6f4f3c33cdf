/*
 * Runs the real boot scene against a disk that refuses new files, then against a working one, and
 * watches the warning panel. The store's file system is swapped while the game runs, so the same
 * store first fails and then succeeds.
 */
using Bramble;
using Loam.Devices;
using Loam.Hosting;
using Loam.Injection;

namespace Graft.Tests.flow;

/// <summary>The shipped boot scene's warning that progress could not be saved.</summary>
public sealed class SaveWarningTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("graft-warning-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>A disk that takes nothing new.</summary>
    private sealed class FullDisk : IFileSystem
    {
        public bool Exists(string path) => File.Exists(path);
        public Stream OpenRead(string path) => DiskFileSystem.Instance.OpenRead(path);
        /// <summary>
        /// Only creating a file fails. Reading, moving and deleting still reach the real disk, so
        /// loading works as usual.
        /// </summary>
        public Stream Create(string path) => throw new IOException("No space left on device");
        public void Delete(string path) => File.Delete(path);
        public void Move(string from, string to) => DiskFileSystem.Instance.Move(from, to);
        public void Flush(Stream stream) => stream.Flush();
    }

    [Fact]
    public void TheWarningShowsWhileSavesFailAndGoesWhenOneSucceeds()
    {
        var host = new HeadlessHost();
        // Set before the services are installed, so that saves go to the temporary folder.
        host.Engine.PersistentDataPath = _data;
        ProjectContext.Install(host.Engine);
        host.Engine.Scenes.Load("scenes/boot.yaml");
        host.Run(3);
        var store = host.Engine.ProjectScene.FindFirst<DataMainManager>()!;
        var panel = host.Engine.ProjectScene.FindFirst<UI_SaveWarning>()!.panel;
        Assert.False(panel.ActiveInHierarchy);

        store.FileSystem = new FullDisk();
        store.SetDataMain(DataMainPeremen.nLevel, 2, true); // a win's save
        host.Run(1);
        Assert.True(panel.ActiveInHierarchy);
        // The failed save does not lose the value: the store still answers with the new level from
        // memory.
        Assert.Equal(2, store.GetDataMain(DataMainPeremen.nLevel));

        store.FileSystem = DiskFileSystem.Instance;
        // Saving a different value is enough to clear the warning.
        store.PlusDataMain(DataMainPeremen.countCoin, 10, true);
        host.Run(1);
        Assert.False(panel.ActiveInHierarchy);
    }
}
