/*
 * Times the progress store at two levels: SaveFile alone against memory streams, and a
 * DataMainManager saving to and loading from a temporary folder. Setup fills one map that serves
 * both: its serialized bytes feed the memory read, and the manager takes over the map before
 * SaveToDisk can run. Cleanup removes the folder with what was saved in it.
 */
using BenchmarkDotNet.Attributes;
using Bramble;

namespace Graft.Bench;

/// <summary>Writing and reading a full progress store, in memory and through the safe-save sequence on disk.</summary>
[MemoryDiagnoser]
public class DataStoreBench
{
    private DataMainMap _map = null!;
    private byte[] _bytes = null!;
    private DataMainManager _store = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _map = new DataMainMap();
        _map.Set(DataMainPeremen.nLevel, new DataMainManager.ST { v = 42, s = 17 });
        _map.Set(DataMainPeremen.countCoin, new DataMainManager.ST { v = 1234, s = 99 });
        _map.Set(DataMainPeremen.speed, new DataMainManager.ST { v = 1.3f, s = 0 });
        _map.Set(DataMainPeremen.difficulty, new DataMainManager.ST { v = 0.5f, s = 0 });
        var ms = new MemoryStream();
        SaveFile.Write(ms, _map);
        _bytes = ms.ToArray();

        _dir = Directory.CreateTempSubdirectory("graft-bench-").FullName;
        _store = new DataMainManager { DataFolder = _dir, Preferences = new Loam.Devices.PreferencesStore(Path.Combine(_dir, "prefs.json")) };
        _store.Open();
        _store.UseLoaded(_map);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public long WriteToMemory()
    {
        var ms = new MemoryStream(256);
        SaveFile.Write(ms, _map);
        return ms.Length;
    }

    [Benchmark]
    public int ReadFromMemory()
    {
        // The stream is made anew for each call because reading moves its position; a shared one
        // would stand at its end on the second call.
        SaveFile.TryRead(new MemoryStream(_bytes, false), out var map);
        return map.Count;
    }

    [Benchmark]
    public void SaveToDisk() => _store.Save();

    [Benchmark]
    public int LoadFromDisk() => _store.Load().Count;
}
