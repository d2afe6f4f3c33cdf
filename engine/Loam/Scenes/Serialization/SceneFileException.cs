namespace Loam.Scenes.Serialization;

/// <summary>
/// A scene, template or build-list file that cannot be turned into objects. The message names the file, the line
/// and the field ("scenes/level1.yaml:12: Gate/Saw: Pila.speed: 'fast' is not a number").
/// </summary>
public sealed class SceneFileException : Exception
{
    /// <summary>Makes the error for <paramref name="file"/> at <paramref name="line"/> (1-based; 0 when unknown).</summary>
    public SceneFileException(string file, int line, string? field, string reason, Exception? inner = null)
        : base(Format(file, line, field, reason), inner)
    {
        File = file;
        Line = line;
        Field = field;
        Reason = reason;
    }

    /// <summary>The file, as an asset path when it has one.</summary>
    public string File { get; }

    /// <summary>The 1-based line, or 0 when the file could not be read at all.</summary>
    public int Line { get; }

    /// <summary>What was being read: an object path and a field ("Gate/Saw: Pila.speed"), or null for the file itself.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Reason { get; }

    private static string Format(string file, int line, string? field, string reason)
    {
        var where = line > 0 ? $"{file}:{line}" : file;
        return field is null ? $"{where}: {reason}" : $"{where}: {field}: {reason}";
    }
}
