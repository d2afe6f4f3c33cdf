namespace Loam.Scenes;

/// <summary>
/// The ordered scenes of the game, as asset paths ("scenes/boot.yaml"): index 0 is the boot scene, 1 to 10 the
/// levels. A scene's name is its file name without the extension.
/// </summary>
public sealed class BuildList
{
    private readonly string[] _paths;

    /// <summary>Makes a list of the scene files <paramref name="paths"/>, in build order.</summary>
    public BuildList(IEnumerable<string> paths) => _paths = paths.Select(p => p.Replace('\\', '/')).ToArray();

    /// <summary>A list with no scenes.</summary>
    public static BuildList Empty { get; } = new([]);

    /// <summary>The scene files in build order.</summary>
    public IReadOnlyList<string> Paths => _paths;

    /// <summary>Number of scenes.</summary>
    public int Count => _paths.Length;

    /// <summary>The path of the scene at <paramref name="index"/>.</summary>
    public string this[int index] => _paths[index];

    /// <summary>The name of the scene at <paramref name="index"/> (its file name without extension).</summary>
    public string NameAt(int index) => Path.GetFileNameWithoutExtension(_paths[index]);

    /// <summary>The build index of a scene given by name ("level1") or by path ("scenes/level1.yaml"), or -1.</summary>
    public int IndexOf(string nameOrPath)
    {
        var p = nameOrPath.Replace('\\', '/');
        for (var i = 0; i < _paths.Length; i++)
            if (_paths[i] == p || NameAt(i) == p) return i;
        return -1;
    }
}
