/*
 * Exercises the saved key/value store against real files in a temporary directory. Open stands for
 * a game launch: it builds a new host and manager over the same directory, so a second call shows
 * what survived on disk. The tests cover defaults, ignored writes, altered values, a changed data
 * version and damaged files, for which the manager falls back to its other save files. The helpers
 * at the end build or patch save bytes by hand, and the last test checks the written format with
 * the platform's own decoder.
 */
using System.Formats.Nrbf;
using Loam.Devices;
using Loam.Hosting;
using Loam.Scenes;

namespace Bramble.Tests.data;

public sealed class DataMainManagerTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each case gets its own
    /// directory and Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("graft-data-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Plain concatenation appends the manager's path constants as they stand; Path.Combine would
    /// discard _dir if a constant began with a separator.
    /// </summary>
    private string F(string name) => _dir + name;

    /// <summary>
    /// The path and file system are set before the scene is activated, because activation is what
    /// makes the manager load. Managers from earlier calls stay usable and keep their own values in
    /// memory.
    /// </summary>
    private DataMainManager Open(IFileSystem? fs = null)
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

    private sealed class Changes : IOnChangeDataMain
    {
        public readonly List<(DataMainPeremen, object, object)> Seen = new();
        public void Do(DataMainPeremen k, object o, object n) => Seen.Add((k, o, n));
    }

    [Fact]
    public void FirstLaunchSavesAnEmptyStoreAndReadsDefaults()
    {
        var m = Open();
        Assert.True(File.Exists(F(DataMainManager.FilePath)));
        Assert.Equal(8, new PreferencesStore(Path.Combine(_dir, "preferences.json")).GetInt("VERSION_DATA_MAIN"));
        Assert.Equal(1, m.GetDataMain(DataMainPeremen.nLevel));
        Assert.Equal(100, m.GetDataMain(DataMainPeremen.countCoin));
        Assert.Equal(1.0f, m.GetDataMain(DataMainPeremen.speed));
        Assert.Equal(0.5f, m.GetDataMain(DataMainPeremen.difficulty));
        // A key outside the enum gives null, not an exception.
        Assert.Null(m.GetDataMain((DataMainPeremen)99));

        // The empty map is written with no table and no pairs.
        using var s = File.OpenRead(F(DataMainManager.FilePath));
        // Decoded with the platform's reader and not SaveFile, so an error shared by the store's
        // own reader and writer cannot hide.
        var root = (ClassRecord)NrbfDecoder.Decode(s);
        Assert.Equal(0, root.GetInt32("HashSize"));
        Assert.False(root.HasMember("KeyValuePairs"));
    }

    [Fact]
    public void ValuesSurviveARestartAndWritesTellObservers()
    {
        var m = Open();
        var changes = new Changes();
        ObserverHandle? h = null;
        m.OnChangeDataMain.Add(ref h, changes);
        // Nothing is stored yet, so the sum starts from the default: 100 + 5, and observers see
        // 100 as the old value.
        m.PlusDataMain(DataMainPeremen.countCoin, 5, true);
        // False leaves this value in memory only; it reaches the disk with the next call, whose
        // save writes the whole map.
        m.SetDataMain(DataMainPeremen.nLevel, 7, false);
        m.SetDataMain(DataMainPeremen.speed, 2.0f, true);
        Assert.Equal([(DataMainPeremen.countCoin, (object)100, (object)105), (DataMainPeremen.nLevel, 1, 7), (DataMainPeremen.speed, 1.0f, 2.0f)], changes.Seen);

        var again = Open();
        Assert.Equal(105, again.GetDataMain(DataMainPeremen.countCoin));
        Assert.Equal(7, again.GetDataMain(DataMainPeremen.nLevel));
        Assert.Equal(2.0f, again.GetDataMain(DataMainPeremen.speed));
        Assert.True(File.Exists(F(DataMainManager.FilePath_old)));
        Assert.False(File.Exists(F(DataMainManager.FilePath_new)));
    }

    /// <summary>
    /// Types must match exactly: the int 2 is not converted for the float key speed, nor 2.0f for
    /// the int key nLevel. Null, text and an undefined key are ignored as well.
    /// </summary>
    public static TheoryData<DataMainPeremen, object?> IgnoredWrites => new()
    {
        { DataMainPeremen.speed, 2 },
        { DataMainPeremen.nLevel, 2.0f },
        { DataMainPeremen.nLevel, null },
        { DataMainPeremen.nLevel, "3" },
        { (DataMainPeremen)55, 1 },
    };

    [Theory]
    [MemberData(nameof(IgnoredWrites))]
    public void WritesOfTheWrongTypeOrKeyDoNothing(DataMainPeremen key, object? value)
    {
        var m = Open();
        var changes = new Changes();
        ObserverHandle? h = null;
        m.OnChangeDataMain.Add(ref h, changes);
        // Taken after the first launch has written its empty store, so the comparison at the end
        // shows that even calls asking for a save left the file's content as it was.
        var before = File.ReadAllBytes(F(DataMainManager.FilePath));
        m.SetDataMain(key, value, true);
        m.PlusDataMain(key, value, true);
        Assert.Empty(changes.Seen);
        Assert.Equal(0, m.BD.Count);
        Assert.Equal(before, File.ReadAllBytes(F(DataMainManager.FilePath)));
    }

    [Fact]
    public void AHandEditedValueReadsAsTheDefault()
    {
        var m = Open();
        m.SetDataMain(DataMainPeremen.countCoin, 500, true);
        // Puts in a new value but keeps the check code made for 500. The two no longer agree, so
        // the read gives the default of 100.
        m.BD.Set(DataMainPeremen.countCoin, new DataMainManager.ST { v = 9999, s = m.BD.Entries[0].Value.s });
        Assert.Equal(100, m.GetDataMain(DataMainPeremen.countCoin));
        // Adds to the default that was read, not to the altered number: 100 + 10 = 110. The new
        // entry gets a matching code, as the relaunch confirms by reading it back.
        m.PlusDataMain(DataMainPeremen.countCoin, 10, true);
        Assert.Equal(110, Open().GetDataMain(DataMainPeremen.countCoin));
        m.BD.Set(DataMainPeremen.nLevel, new DataMainManager.ST { v = "x", s = 0 });
        Assert.Equal(1, m.GetDataMain(DataMainPeremen.nLevel));
    }

    [Fact]
    public void AnotherDataVersionDropsProgress()
    {
        var m = Open();
        m.SetDataMain(DataMainPeremen.nLevel, 4, true);
        // Makes the stored version 7 while the manager expects 8. The next launch then ignores the
        // saved level 4 and records version 8 again.
        new PreferencesStore(Path.Combine(_dir, "preferences.json")).SetInt("VERSION_DATA_MAIN", 7);
        var again = Open();
        Assert.Equal(1, again.GetDataMain(DataMainPeremen.nLevel));
        Assert.True(File.Exists(F(DataMainManager.FilePath_old)));
        Assert.Equal(8, new PreferencesStore(Path.Combine(_dir, "preferences.json")).GetInt("VERSION_DATA_MAIN"));
    }

    public static TheoryData<string, byte[]> Damage()
    {
        var good = SaveBytes(5);
        // Patched on a copy, because the truncated and "no end" cases still need the good bytes.
        var huge = (byte[])good.Clone();
        // The array record's length field: search for the BinaryArray record (7) and overwrite its length.
        var idx = IndexOfArrayLength(huge);
        BitConverter.GetBytes(int.MaxValue).CopyTo(huge, idx);
        var rnd = new byte[300];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(5).NextBytes(rnd);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated", good[..(good.Length / 2)] },
            { "random", rnd },
            { "huge length", huge },
            { "no end", good[..^1] },
            { "other root", OtherRoot() },
            { "too large", new byte[SaveFile.MaxBytes + 10] },
        };
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedCurrentSaveFallsBackToTheNewerTemporaryFileThenTheOldOne(string what, byte[] damaged)
    {
        // The label only tells the cases apart in test results.
        _ = what;
        var m = Open();
        m.SetDataMain(DataMainPeremen.nLevel, 3, true); // current: 3, old: empty
        m.SetDataMain(DataMainPeremen.nLevel, 5, true); // current: 5, old: 3
        File.WriteAllBytes(F(DataMainManager.FilePath), damaged);
        Assert.Equal(3, Open().GetDataMain(DataMainPeremen.nLevel));

        // Now only the temporary file is good, holding level 3. Copy refuses to overwrite, so this
        // also needs the launch above to have left no temporary file behind.
        File.Copy(F(DataMainManager.FilePath_old), F(DataMainManager.FilePath_new));
        File.WriteAllBytes(F(DataMainManager.FilePath_old), damaged);
        // Changes only this manager's memory and saves nothing, so the next launch must still read
        // 3 from disk.
        m.SetDataMain(DataMainPeremen.nLevel, 9, false);
        Assert.Equal(3, Open().GetDataMain(DataMainPeremen.nLevel));

        foreach (var f in new[] { DataMainManager.FilePath, DataMainManager.FilePath_new, DataMainManager.FilePath_old })
            File.WriteAllBytes(F(f), damaged);
        // With all three files damaged, the launch does not fail but starts from the default level
        // of 1.
        Assert.Equal(1, Open().GetDataMain(DataMainPeremen.nLevel));
    }

    private static byte[] SaveBytes(int level)
    {
        var map = new DataMainMap();
        // Carries a matching check code, since the level would otherwise read as its default. The
        // map must not be empty either: an empty one is written without the array that
        // IndexOfArrayLength looks for.
        map.Set(DataMainPeremen.nLevel, new DataMainManager.ST { v = level, s = CheckCode.For(DataMain.dictionary[DataMainPeremen.nLevel], level) });
        map.Set(DataMainPeremen.speed, new DataMainManager.ST { v = 1.5f, s = 0 });
        var ms = new MemoryStream();
        SaveFile.Write(ms, map);
        return ms.ToArray();
    }

    /// <summary>
    /// The record's type, id, kind and rank take 1 + 4 + 1 + 4 = 10 bytes, so the length starts at
    /// i + 10. The loop bound keeps its four bytes inside the array.
    /// </summary>
    private static int IndexOfArrayLength(byte[] bytes)
    {
        // Record 7, object id 3, array kind 0, rank 1, then the length.
        for (var i = 0; i + 14 < bytes.Length; i++)
            if (bytes[i] == 7 && BitConverter.ToInt32(bytes, i + 1) == 3 && bytes[i + 5] == 0 && BitConverter.ToInt32(bytes, i + 6) == 1)
                return i + 10;
        // Fails loudly if the layout changes, so the "huge length" case cannot patch the wrong
        // bytes.
        throw new InvalidOperationException("no array record");
    }

    private static byte[] OtherRoot()
    {
        // A valid stream whose root is a lone string.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The header names object 1 as the root, and the string record that follows must carry the
        // same id. BinaryWriter's length-prefixed strings match the format's own.
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)6); w.Write(1); w.Write("hello");
        w.Write((byte)11);
        return ms.ToArray();
    }

    [Fact]
    public void TheFileNamesTheExpectedTypesAndRoundTripsEveryValueKind()
    {
        var map = new DataMainMap();
        map.Set(DataMainPeremen.nLevel, new DataMainManager.ST { v = 12, s = 34 });
        // A bool under countCoin and text under difficulty are deliberate: SaveFile must carry
        // each kind of value whatever its key, as type checks belong to the manager.
        map.Set(DataMainPeremen.countCoin, new DataMainManager.ST { v = true, s = 0 });
        map.Set(DataMainPeremen.speed, new DataMainManager.ST { v = 1.25f, s = 0 });
        map.Set(DataMainPeremen.difficulty, new DataMainManager.ST { v = "text", s = -5 });
        var ms = new MemoryStream();
        SaveFile.Write(ms, map);

        ms.Position = 0;
        // The stream is left open because it is rewound and read a second time below.
        var root = (ClassRecord)NrbfDecoder.Decode(ms, leaveOpen: true);
        Assert.StartsWith("System.Collections.Generic.Dictionary`2[[Bramble.DataMainPeremen, Assembly-Bramble, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null],[Bramble.DataMainManager+ST, Assembly-Bramble", root.TypeName.FullName);
        // Follows the way a .NET Dictionary grows: three slots first, then at the fourth entry the
        // next prime from 6 up, which is 7. Version is 4 after the four Set calls.
        Assert.Equal(7, root.GetInt32("HashSize"));
        Assert.Equal(4, root.GetInt32("Version"));

        ms.Position = 0;
        Assert.True(SaveFile.TryRead(ms, out var back));
        // Compares the entries in sequence, so their order must survive as well as their keys,
        // values and codes.
        Assert.Equal(map.Entries.Select(e => (e.Key, e.Value.v, e.Value.s)), back.Entries.Select(e => (e.Key, e.Value.v, e.Value.s)));
        Assert.Equal(map.HashSize, back.HashSize);
        Assert.Equal(map.Version, back.Version);
    }
}
