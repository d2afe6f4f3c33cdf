using Loam.Devices;
using Loam.Hosting;
using Loam.Scenes;

namespace Bramble.Tests.data;

/// <summary>
/// Crash safety of the save: a save is cut off at each of its steps, the game relaunched, and the next save cut off
/// at each of its steps again; after every pair the newest complete save must be the one that loads.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string F(string name) => _dir + name;

    private DataMainManager Launch()
    {
        var host = new HeadlessHost();
        host.Engine.PersistentDataPath = _dir;
        var scene = new Scene("data");
        var m = new DataMainManager();
        scene.CreateObject("store").AddComponent(m);
        host.Engine.SetActiveScene(scene);
        return m;
    }

    private static int Level(DataMainManager m) => (int)m.GetDataMain(DataMainPeremen.nLevel)!;

    /// <summary>What a kill does to the process: nothing after it runs.</summary>
    private sealed class Killed : Exception;

    /// <summary>
    /// The disk, with the process killed at its n-th step (create, write, flush, close, delete, rename). A write that
    /// is killed leaves half its bytes, as a kill inside the write call would.
    /// </summary>
    private sealed class KillingFileSystem(int killAt) : IFileSystem
    {
        private int _steps;
        private int KillAt => killAt;
        public bool Dead { get; private set; }

        /// <summary>Whether a new save file got all its bytes before the kill.</summary>
        public bool NewFileComplete { get; private set; }

        private void Step()
        {
            if (Dead || ++_steps == killAt)
            {
                Dead = true;
                throw new Killed();
            }
        }

        public bool Exists(string path) => Dead ? throw new Killed() : File.Exists(path);
        public Stream OpenRead(string path) => Dead ? throw new Killed() : DiskFileSystem.Instance.OpenRead(path);
        public Stream Create(string path)
        {
            Step();
            return new KillingStream(this, (FileStream)DiskFileSystem.Instance.Create(path), path.EndsWith(DataMainManager.FilePath_new, StringComparison.Ordinal));
        }
        public void Delete(string path) { Step(); File.Delete(path); }
        public void Move(string from, string to) { Step(); DiskFileSystem.Instance.Move(from, to); }
        public void Flush(Stream stream) { Step(); DiskFileSystem.Instance.Flush(((KillingStream)stream).Inner); }

        private sealed class KillingStream(KillingFileSystem fs, FileStream inner, bool isNew) : Stream
        {
            public FileStream Inner => inner;
            public override void Write(byte[] buffer, int offset, int count)
            {
                if (!fs.Dead && fs._steps + 1 == fs.KillAt) inner.Write(buffer, offset, count / 2);
                fs.Step();
                inner.Write(buffer, offset, count);
                if (isNew) fs.NewFileComplete = true;
            }
            protected override void Dispose(bool disposing)
            {
                try
                {
                    if (disposing && !fs.Dead) fs.Step();
                }
                finally
                {
                    inner.Dispose();
                    base.Dispose(disposing);
                }
            }
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }
    }

    private static KillingFileSystem SaveKilledAt(DataMainManager m, int level, int killAt)
    {
        var fs = new KillingFileSystem(killAt);
        m.FileSystem = fs;
        m.SetDataMain(DataMainPeremen.nLevel, level, false);
        try
        {
            m.Save();
        }
        catch (Killed)
        {
        }
        return fs;
    }

    // A save takes seven steps, or ten when it first puts an interrupted save in place; 11 is a save that completes.
    private const int Steps = 11;

    [Fact]
    public void TheNewestCompleteSaveLoadsAfterAKillAtEveryStepAndEveryPairOfStepsAcrossTwoSaves()
    {
        var cases = 0;
        for (var first = 1; first <= Steps; first++)
        for (var second = 1; second <= Steps; second++)
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            var m = Launch();
            m.SetDataMain(DataMainPeremen.nLevel, 2, true);
            m.SetDataMain(DataMainPeremen.nLevel, 3, true);

            var kill = SaveKilledAt(m, 4, first);
            var afterFirst = kill.NewFileComplete ? 4 : 3;
            var relaunched = Launch();
            Assert.True(afterFirst == Level(relaunched), $"killed at step {first}: loaded {Level(relaunched)}, newest complete {afterFirst}");

            kill = SaveKilledAt(relaunched, 5, second);
            var afterSecond = kill.NewFileComplete ? 5 : afterFirst;
            var again = Launch();
            Assert.True(afterSecond == Level(again), $"killed at steps {first}, {second}: loaded {Level(again)}, newest complete {afterSecond}");

            // And the store goes on saving normally from there.
            again.SetDataMain(DataMainPeremen.nLevel, 6, true);
            Assert.Null(again.SaveError);
            Assert.Equal(6, Level(Launch()));
            Assert.False(File.Exists(F(DataMainManager.FilePath_new)));
            cases++;
        }
        Assert.Equal(Steps * Steps, cases);
    }

    [Fact]
    public void AKillBetweenTheTwoRenamesThenDuringTheNextWriteKeepsTheNewestSave()
    {
        // The sequence the review found: the current save is renamed to old, the kill comes before the new file
        // is renamed into place; the relaunch reads the new file, and the next save is killed inside its write.
        var m = Launch();
        m.SetDataMain(DataMainPeremen.nLevel, 2, true);
        SaveKilledAt(m, 3, 7); // create, write, flush, close, delete old, rename current to old, [rename new]
        Assert.False(File.Exists(F(DataMainManager.FilePath)));
        var relaunched = Launch();
        Assert.Equal(3, Level(relaunched));
        // The interrupted save is put in place first (here only its rename, as no current save is left), then the write is cut off.
        SaveKilledAt(relaunched, 4, 3);
        Assert.Equal(3, Level(Launch()));
    }
}
