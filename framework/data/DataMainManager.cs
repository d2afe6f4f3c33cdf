using Loam.Devices;

namespace Bramble;

/// <summary>
/// The player's progress: a typed key/value store over the template <see cref="DataMain"/>, kept in one save file
/// in the persistent-data folder with safe replacement. It loads when created, before readers take their first
/// frame; the data version lives in the preferences store.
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
    protected override void Awake()
    {
        base.Awake();
        DataFolder ??= Engine.PersistentDataPath;
        Preferences ??= Engine.Preferences;
        Open();
    }

    /// <summary>The creation step: load the save of the current data version, or start afresh.</summary>
    public void Open()
    {
        Directory.CreateDirectory(DataFolder!);
        if (Preferences!.HasKey(VersionKey) && Preferences.GetInt(VersionKey) == VERSION_DATA_MAIN)
        {
            BD = Load();
            return;
        }
        BD = new DataMainMap();
        Save();
        Preferences.SetInt(VersionKey, VERSION_DATA_MAIN);
    }

    /// <summary>Takes a loaded store as the live one (read-only tools that must not reset the folder).</summary>
    public void UseLoaded(DataMainMap map) => BD = map;

    /// <summary>Drops all progress: every key reads its default again; the empty store is saved.</summary>
    public void Reset()
    {
        BD = new DataMainMap();
        Save();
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

    /// <inheritdoc/>
    public void PlusDataMain(DataMainPeremen dataMainPeremen, object? plusValue, bool isSave)
    {
        if (!DataMain.dictionary.TryGetValue(dataMainPeremen, out var row) || row.type != DataMainType.Int) return;
        if (plusValue is not int plus) return;
        var current = (int)GetDataMain(dataMainPeremen)!;
        SetDataMain(dataMainPeremen, unchecked(current + plus), isSave);
    }

    /// <inheritdoc/>
    public void Save()
    {
        string path = Full(FilePath), pathNew = Full(FilePath_new), pathOld = Full(FilePath_old);
        using (var s = FileSystem.Create(pathNew))
        {
            SaveFile.Write(s, BD);
            FileSystem.Flush(s);
        }
        if (FileSystem.Exists(path))
        {
            if (FileSystem.Exists(pathOld)) FileSystem.Delete(pathOld);
            FileSystem.Move(path, pathOld);
            if (FileSystem.Exists(path)) FileSystem.Delete(path);
        }
        FileSystem.Move(pathNew, path);
    }

    /// <summary>Reads the newest complete save: the current file, then the new one, then the old one; empty if none reads.</summary>
    public DataMainMap Load()
    {
        foreach (var name in new[] { FilePath, FilePath_new, FilePath_old })
        {
            var path = Full(name);
            try
            {
                if (!FileSystem.Exists(path)) continue;
                using var s = FileSystem.OpenRead(path);
                if (SaveFile.TryRead(s, out var map)) return map;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable file counts as a failed load; the next one is tried.
            }
        }
        return new DataMainMap();
    }

    private string Full(string name) => (DataFolder ?? "") + name;
}
