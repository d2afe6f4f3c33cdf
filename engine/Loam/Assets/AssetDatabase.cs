namespace Loam.Assets;

/// <summary>
/// Loads assets by path relative to the assets folder, through loaders registered per asset type, and keeps
/// each loaded asset so that a path always yields the same object. A missing or broken file is an
/// <see cref="AssetException"/> that names it.
/// </summary>
public sealed class AssetDatabase
{
    private readonly Dictionary<Type, Func<AssetDatabase, string, object>> _loaders = new();
    private readonly Dictionary<(Type, string), Func<AssetDatabase, string, object>> _extensionLoaders = new();
    private readonly Dictionary<(Type, string), object> _cache = new();
    private readonly Dictionary<object, string> _paths = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Type, string)> _fromFiles = new();

    /// <summary>Makes a database over the folder <paramref name="root"/>.</summary>
    public AssetDatabase(string root) => Root = Path.GetFullPath(root);

    /// <summary>The assets folder.</summary>
    public string Root { get; }

    /// <summary>Registers how assets of type <typeparamref name="T"/> are read from a file.</summary>
    public void RegisterLoader<T>(Func<AssetDatabase, string, T> loader) where T : class =>
        _loaders[typeof(T)] = (db, path) => loader(db, path);

    /// <summary>
    /// Registers how assets of type <typeparamref name="T"/> are read from files ending in <paramref name="extension"/>
    /// (".glb", ".yaml"); it takes precedence over the loader for all files of that type.
    /// </summary>
    public void RegisterLoader<T>(string extension, Func<AssetDatabase, string, T> loader) where T : class =>
        _extensionLoaders[(typeof(T), extension.ToLowerInvariant())] = (db, path) => loader(db, path);

    /// <summary>True when a loader for <paramref name="type"/> (or a base of it) is registered.</summary>
    public bool CanLoad(Type type) => FindLoader(type, null) is not null || _extensionLoaders.Keys.Any(k => type.IsAssignableFrom(k.Item1));

    /// <summary>Puts an asset made in code under a path, so scene files can refer to it.</summary>
    public void Add<T>(string path, T asset) where T : class
    {
        var p = Normalize(path);
        _cache[(typeof(T), p)] = asset;
        _paths.TryAdd(asset, p);
        LoadedAssets.Mark(asset);
    }

    /// <summary>
    /// The path an asset was loaded from or added under, so that writers of scene files can refer to it again.
    /// </summary>
    public bool TryGetPath(object asset, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? path) =>
        _paths.TryGetValue(asset, out path);

    /// <summary>Loads (once) the asset of type <typeparamref name="T"/> at <paramref name="path"/>.</summary>
    public T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    /// <summary>Loads (once) the asset of type <paramref name="type"/> at <paramref name="path"/>.</summary>
    public object Load(Type type, string path)
    {
        var key = (type, Normalize(path));
        if (_cache.TryGetValue(key, out var cached)) return cached;
        foreach (var ((t, p), v) in _cache)
            if (p == key.Item2 && type.IsAssignableFrom(t)) return v;
        var loader = FindLoader(type, Path.GetExtension(key.Item2).ToLowerInvariant())
            ?? throw new AssetException(path, $"no loader for assets of type {type.Name} from '{Path.GetExtension(key.Item2)}' files");
        var full = FullPath(path);
        if (!File.Exists(full) && !Directory.Exists(full)) throw new AssetException(path, "file not found");
        object asset;
        try
        {
            asset = loader(this, key.Item2);
        }
        catch (AssetException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetException(path, e.Message, e);
        }
        // A loader shared by a family of types (data files name their own type) may hand back a sibling type.
        if (!type.IsInstanceOfType(asset)) throw new AssetException(path, $"holds a {asset.GetType().Name}, not a {type.Name}");
        _cache[key] = asset;
        _fromFiles.Add(key);
        _paths.TryAdd(asset, key.Item2);
        LoadedAssets.Mark(asset);
        return asset;
    }

    /// <summary>
    /// Forgets every asset read from a file, so the next load reads and decodes the file again (assets put in code
    /// with <see cref="Add{T}"/> stay). Objects already holding an asset keep it: a scene built afterwards gets the new one.
    /// </summary>
    public int ForgetFileAssets()
    {
        var forgotten = 0;
        foreach (var key in _fromFiles)
        {
            if (!_cache.Remove(key, out var asset)) continue;
            _paths.Remove(asset);
            forgotten++;
        }
        _fromFiles.Clear();
        // What other engines share would be compared with the file anyway; dropped too, so nothing stale outlives a reload.
        DecodedFiles.Forget();
        return forgotten;
    }

    /// <summary>The absolute file path of an asset path.</summary>
    public string FullPath(string path) => Path.Combine(Root, Normalize(path));

    /// <summary>Reads the bytes of an asset file.</summary>
    public byte[] ReadBytes(string path) => File.ReadAllBytes(FullPath(path));

    /// <summary>Reads the text of an asset file.</summary>
    public string ReadText(string path) => File.ReadAllText(FullPath(path));

    /// <summary>
    /// Finds the assets folder: LOAM_ASSETS if set, else the first "assets" folder with scenes or fonts beside the
    /// program or in one of its parent folders (a macOS bundle keeps it in Contents/Resources, beside the folder of
    /// the executable). The working folder plays no part, so a program started from anywhere finds its own.
    /// </summary>
    public static string FindAssetsRoot()
    {
        var env = Environment.GetEnvironmentVariable("LOAM_ASSETS");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (var candidate in (ReadOnlySpan<string>)[Path.Combine(dir.FullName, "assets"), Path.Combine(dir.FullName, "Resources", "assets")])
                // The shipped font is always there, scenes only once the game has some.
                if (Directory.Exists(Path.Combine(candidate, "scenes")) || Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    private Func<AssetDatabase, string, object>? FindLoader(Type type, string? extension)
    {
        if (extension is not null)
        {
            for (var t = type; t is not null; t = t.BaseType)
                if (_extensionLoaders.TryGetValue((t, extension), out var el)) return el;
            foreach (var ((t, ext), l) in _extensionLoaders)
                if (ext == extension && type.IsAssignableFrom(t)) return l;
        }
        for (var t = type; t is not null; t = t.BaseType)
            if (_loaders.TryGetValue(t, out var l)) return l;
        foreach (var (t, l) in _loaders)
            if (type.IsAssignableFrom(t)) return l;
        return null;
    }

    private static string Normalize(string path)
    {
        var p = path.Replace('\\', '/').TrimStart('/');
        // A drive ("C:/…", "c:…") would make the combined path absolute on Windows and so leave the folder as well.
        if (p.Split('/').Any(part => part == "..") || (p.Length >= 2 && p[1] == ':') || Path.IsPathRooted(p))
            throw new AssetException(path, "asset paths may not leave the assets folder");
        return p;
    }
}
