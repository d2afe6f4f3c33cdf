namespace Loam.Assets;

/// <summary>
/// The small asset files of one "field: value" per line (materials, physic materials, render textures): blank
/// lines and lines starting with '#' are skipped, and every error names the file, the line and the field.
/// </summary>
internal static class FieldLines
{
    /// <summary>
    /// One entry per field line of <paramref name="text"/> (read from <paramref name="path"/>), with its zero-based
    /// line index. With <paramref name="trailingComments"/> a '#' anywhere in a line also ends it (not for files whose
    /// values are '#' colours).
    /// </summary>
    public static IEnumerable<(int Line, string Field, string Value)> Read(string text, string path, bool trailingComments = false)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (trailingComments && line.IndexOf('#') is var hash and >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var colon = line.IndexOf(':');
            if (colon < 0) throw Error(path, i, line, "expected 'field: value'");
            yield return (i, line[..colon].Trim(), line[(colon + 1)..].Trim());
        }
    }

    /// <summary>The error for a bad value of <paramref name="field"/> on zero-based line <paramref name="line"/>.</summary>
    public static AssetException Error(string path, int line, string field, string reason) =>
        new(path, $"line {line + 1}, field '{field}': {reason}");
}
