using Loam.Devices;

namespace Bramble;

/// <summary>
/// The player's progress: a typed key/value store over the template <see cref="DataMain"/>, kept in one save file
/// in the persistent-data folder with safe replacement. It loads when created, before readers take their first
/// frame; the data version lives in the preferences store. After a crash at any step of a save, and after any run of
/// crash, relaunch and crash, the newest complete save is the one that loads.
/// </summary>
public class DataMainManager : AbstractService<IDataMainManager>, IDataMainManager
{
    /// <summary>One stored entry: the value and the check code computed when it was written.</summary>
    [Serializable]
    public struct ST
    {
        public object? v;
        public short s;
    }

    /// <summary>The save file, relative to the persistent-data folder.</summary>
    public const string FilePath = "/DataMain.bin";
    public const string FilePath_new = "/DataMain_new.bin";
    public const string FilePath_old = "/DataMain_old.bin";

    /// <summary>Where a start afresh keeps the progress it drops, so that no reset destroys the last copy of a save.</summary>
    public const string FilePath_aside = "/DataMain_aside.bin";

    /// <summary>The lock that copies of the game on one data folder take turns on.</summary>
    public const string LockPath = "/DataMain.lock";

    public const string VersionKey = "VERSION_DATA_MAIN";

    /// <summary>The data version of the store.</summary>
    public int VERSION_DATA_MAIN = 8;

    /// <summary>The live store.</summary>
    public DataMainMap BD { get; private set; } = new();

    private readonly ObserverList<IOnChangeDataMain> onChangeDataMain = new();

    /// <inheritdoc/>
    public ObserverList<IOnChangeDataMain> OnChangeDataMain => onChangeDataMain;

    /// <summary>The file operations used; tests put a breakable one here before the component is created.</summary>
    [Loam.Scenes.NotSceneField]
    public IFileSystem FileSystem = DiskFileSystem.Instance;

    /// <summary>The folder of the save files; the engine's persistent-data folder unless set before creation.</summary>
    [Loam.Scenes.NotSceneField]
    public string? DataFolder;

    /// <summary>The preferences store; the engine's unless set before creation.</summary>
    [Loam.Scenes.NotSceneField]
    public PreferencesStore? Preferences;

    /// <inheritdoc/>
    public DataFolderException? SaveError { get; private set; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        DataFolder ??= Engine.PersistentDataPath;
        Preferences ??= Engine.Preferences;
        Open();
    }

    /// <summary>
    /// The creation step: load the newest save, or start afresh on a first launch or a deliberate change of the data
    /// version. A preferences file that cannot be read says nothing about the version, so a save that reads is kept.
    /// A start afresh that cannot be written throws <see cref="DataFolderException"/>.
    /// </summary>
    public void Open()
    {
        try
        {
            Directory.CreateDirectory(DataFolder!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(DataFolder!, e);
        }
        var hasVersion = Preferences!.TryGetInt(VersionKey, out var version);
        if (hasVersion && version == VERSION_DATA_MAIN)
        {
            BD = Load();
            return;
        }
        if (!hasVersion && TryLoad(out var found))
        {
            BD = found;
            try
            {
                Preferences.SetInt(VersionKey, VERSION_DATA_MAIN);
            }
            catch (DataFolderException e)
            {
                Loam.Log.Warning($"The data version could not be written ({e.Message}); the save was read all the same.");
            }
            return;
        }
        Reset(quiet: true);
        if (SaveError is { } error) throw error;
        Preferences.SetInt(VersionKey, VERSION_DATA_MAIN);
    }

    /// <summary>Takes a loaded store as the live one (read-only tools that must not reset the folder).</summary>
    public void UseLoaded(DataMainMap map) => BD = map;

    /// <summary>
    /// Drops all progress: every key reads its default again and the empty store is saved. The newest save that held
    /// anything is first copied to <see cref="FilePath_aside"/>; if that copy cannot be made, nothing is dropped.
    /// </summary>
    public void Reset() => Reset(quiet: false);

    // Quiet: the caller reports the failure itself, so it is not logged as progress kept for later.
    private void Reset(bool quiet)
    {
        try
        {
            KeepAside();
        }
        catch (DataFolderException e)
        {
            Failed(e, quiet);
            return;
        }
        BD = new DataMainMap();
        Save(quiet);
    }

    /// <summary>Saves, and throws the failure instead of keeping it for the next save (tools that report it).</summary>
    public void SaveOrThrow()
    {
        Save(quiet: true);
        if (SaveError is { } error) throw error;
    }

    /// <inheritdoc/>
    public object? GetDataMain(DataMainPeremen dataMainPeremen)
    {
        if (!DataMain.dictionary.TryGetValue(dataMainPeremen, out var row)) return null;
        if (!BD.TryGetValue(dataMainPeremen, out var st)) return row.defaultFist;
        if (st.v is null || st.v.GetType() != DataMain.ClrType(row.type)) return row.defaultFist;
        if (row.shifr == 0) return st.v;
        if (row.type == DataMainType.Float) return st.s == 0 ? st.v : row.defaultFist;
        return CheckCode.For(row, st.v) == st.s ? st.v : row.defaultFist;
    }

    /// <inheritdoc/>
    public void SetDataMain(DataMainPeremen dataMainPeremen, object? value, bool isSave)
    {
        if (!DataMain.dictionary.TryGetValue(dataMainPeremen, out var row)) return;
        if (value is null || value.GetType() != DataMain.ClrType(row.type)) return;
        var code = CheckCode.For(row, value);
        var oldValue = GetDataMain(dataMainPeremen)!;
        BD.Set(dataMainPeremen, new ST { v = value, s = code });
        foreach (var o in onChangeDataMain.Enumerate()) o.Do(dataMainPeremen, oldValue, value);
        if (isSave) Save();
    }

    /// <summary>
    /// Adds an integer to an integer key. The sum stops at the 32-bit limits instead of wrapping: a balance or a level
    /// that turned negative would be a plainly wrong result.
    /// </summary>
    public void PlusDataMain(DataMainPeremen dataMainPeremen, object? plusValue, bool isSave)
    {
        if (!DataMain.dictionary.TryGetValue(dataMainPeremen, out var row) || row.type != DataMainType.Int) return;
        if (plusValue is not int plus) return;
        var current = (int)GetDataMain(dataMainPeremen)!;
        SetDataMain(dataMainPeremen, (int)Math.Clamp((long)current + plus, int.MinValue, int.MaxValue), isSave);
    }

    /// <summary>
    /// The safe-save sequence: the new file is written and flushed to disk, the current save becomes the old one, the
    /// new file becomes the current one, each move one rename. A save that an earlier one left complete under the
    /// new name is the newest, and the only copy of it: it is put in place before that name is written again.
    /// </summary>
    public void Save() => Save(quiet: false);

    private void Save(bool quiet)
    {
        var wrote = false;
        try
        {
            SaveFiles(ref wrote);
            SaveError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A save that is reported as failed leaves the files as they were: its own new file goes again, so the
            // next launch reads the save before it, as a player told "not saved" expects.
            if (wrote) DropNewFile();
            Failed(e as DataFolderException ?? new DataFolderException(DataFolder ?? "", e), quiet);
        }
    }

    private void DropNewFile()
    {
        try
        {
            if (FileSystem.Exists(Full(FilePath_new))) FileSystem.Delete(Full(FilePath_new));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then it stays: it is complete or it does not read, and either way nothing older is lost.
        }
    }

    private void Failed(DataFolderException e, bool quiet)
    {
        if (SaveError is null && !quiet) Loam.Log.Warning($"Progress is kept in memory until a save succeeds: {e.Message}");
        SaveError = e;
    }

    private void SaveFiles(ref bool wrote)
    {
        string path = Full(FilePath), pathNew = Full(FilePath_new), pathOld = Full(FilePath_old);
        var bytes = Serialize(BD);
        using var held = TakeLock(create: true);
        if (FileSystem.Exists(pathNew) && TryReadFile(pathNew, out _)) Replace(path, pathNew, pathOld);
        using (var s = FileSystem.Create(pathNew))
        {
            wrote = true;
            s.Write(bytes);
            FileSystem.Flush(s);
        }
        Replace(path, pathNew, pathOld);
    }

    private void Replace(string path, string pathNew, string pathOld)
    {
        if (FileSystem.Exists(path))
        {
            if (FileSystem.Exists(pathOld)) FileSystem.Delete(pathOld);
            FileSystem.Move(path, pathOld);
        }
        FileSystem.Move(pathNew, path);
    }

    private void KeepAside()
    {
        if (!TryLoad(out var newest) || newest.Count == 0) return;
        string aside = Full(FilePath_aside), tmp = aside + ".new";
        try
        {
            using (var s = FileSystem.Create(tmp))
            {
                s.Write(Serialize(newest));
                FileSystem.Flush(s);
            }
            FileSystem.Move(tmp, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(aside, e);
        }
    }

    /// <summary>
    /// Reads the newest complete save: a new file left complete by an interrupted save, then the current file, then
    /// the old one; empty if none reads. Nothing is written.
    /// </summary>
    public DataMainMap Load() => TryLoad(out var map) ? map : new DataMainMap();

    private bool TryLoad(out DataMainMap map)
    {
        using var held = TakeLock(create: false);
        foreach (var name in new[] { FilePath_new, FilePath, FilePath_old })
            if (TryReadFile(Full(name), out map)) return true;
        map = new DataMainMap();
        return false;
    }

    private bool TryReadFile(string path, out DataMainMap map)
    {
        map = new DataMainMap();
        try
        {
            if (!FileSystem.Exists(path)) return false;
            using var s = FileSystem.OpenRead(path);
            return SaveFile.TryRead(s, out map);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file counts as a failed load; the next one is tried.
            return false;
        }
    }

    private FileStream? TakeLock(bool create)
    {
        if (DataFolder is null) return null;
        var held = SaveLock.Take(Full(LockPath), create, out var busy);
        if (busy && create) throw new DataFolderException(DataFolder, $"cannot save to {DataFolder}: another copy of the game keeps it busy");
        return held;
    }

    private static byte[] Serialize(DataMainMap map)
    {
        var ms = new MemoryStream();
        SaveFile.Write(ms, map);
        return ms.ToArray();
    }

    private string Full(string name) => (DataFolder ?? "") + name;
}
