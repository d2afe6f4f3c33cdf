using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Graft.Editor;

/// <summary>
/// A level scene file as its designer wrote it, kept line for line: every comment, blank line, object order, field
/// layout and template override stays as it is, and an edit rewrites only the lines it is about. The placed elements
/// are the template instances that carry a one-line transform (<c>transform: { position: [x, y, z], ... }</c>): the
/// drops, gates, fields, toppers and patches of the track, and the scenery props. Writing an unedited document gives
/// back the file byte for byte, so the diff of a small edit is small.
/// </summary>
public sealed partial class LevelDocument
{
    private readonly List<string> _lines;
    private readonly string _newline;
    private readonly bool _endsWithNewline;
    private readonly int _decimals;
    private List<PlacedElement> _elements = [];

    private LevelDocument(string text)
    {
        _newline = text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        _endsWithNewline = text.EndsWith('\n');
        var body = _endsWithNewline ? text[..^_newline.Length] : text;
        _lines = [.. body.Split(_newline)];
        Parse();
        _decimals = GuessDecimals();
    }

    /// <summary>Reads a document from the text of a scene file.</summary>
    public static LevelDocument Parse(string text) => new(text);

    /// <summary>The placed elements, in file order.</summary>
    public IReadOnlyList<PlacedElement> Elements => _elements;

    /// <summary>The file's text as it stands now.</summary>
    public string Text
    {
        get
        {
            var sb = new StringBuilder();
            for (var i = 0; i < _lines.Count; i++)
            {
                if (i > 0) sb.Append(_newline);
                sb.Append(_lines[i]);
            }
            if (_endsWithNewline) sb.Append(_newline);
            return sb.ToString();
        }
    }

    /// <summary>The element named <paramref name="name"/> (names of track elements are unique in a level), or null.</summary>
    public PlacedElement? Find(string name) => _elements.FirstOrDefault(e => e.Name == name);

    /// <summary>Moves and turns an element: only the numbers of its transform line change.</summary>
    public void SetPlacement(PlacedElement element, Vector3 position, float? yaw = null)
    {
        var line = _lines[element.TransformLine];
        line = ReplaceArray(line, "position", position, element.Decimals ?? _decimals);
        if (yaw is { } y)
        {
            var angle = Normalize(y);
            if (RotationArray().Match(line) is { Success: true } rotation)
            {
                // Only the turn about the vertical changes, written as the number it replaces was.
                var parts = rotation.Groups[1].Value.Split(',');
                var old = parts[1].Trim();
                var decimals = old.Contains('.') ? old.Length - old.IndexOf('.') - 1 : -1;
                parts[1] = " " + Number(angle, decimals);
                var g = rotation.Groups[1];
                line = line[..g.Index] + string.Join(",", parts) + line[(g.Index + g.Length)..];
            }
            else if (angle != 0f)
            {
                var at = ArrayPattern("position").Match(line);
                line = line.Insert(at.Index + at.Length, $", rotation: [0, {Number(angle, element.Decimals ?? _decimals)}, 0]");
            }
        }
        _lines[element.TransformLine] = line;
        Parse();
    }

    /// <summary>Removes an element's lines (its comments above stay, as they may speak of what follows).</summary>
    public void Remove(PlacedElement element)
    {
        _lines.RemoveRange(element.FirstLine, element.LineCount);
        Parse();
    }

    /// <summary>Copies an element right after itself under a new unique name; returns the copy.</summary>
    public PlacedElement Duplicate(PlacedElement element)
    {
        var block = _lines.GetRange(element.FirstLine, element.LineCount);
        var name = UniqueName(element.Name ?? Path.GetFileNameWithoutExtension(element.Template));
        if (element.NameLine >= 0) block[element.NameLine - element.FirstLine] = NameLine(element.Indent, name);
        else block.Insert(1, NameLine(element.Indent, name));
        _lines.InsertRange(element.FirstLine + element.LineCount, block);
        Parse();
        return Find(name)!;
    }

    /// <summary>
    /// Adds an instance of <paramref name="template"/>: after the last element of the same template when there is one
    /// (so drops stay with drops and props with props), else after the last element at the top of the scene, else at
    /// the end. Its name is <paramref name="baseName"/> and the next free number.
    /// </summary>
    public PlacedElement Add(string template, string baseName, Vector3 position, float yaw = 0f)
    {
        var same = _elements.LastOrDefault(e => e.Template == template);
        var anchor = same ?? _elements.LastOrDefault(e => e.Indent == 2);
        var indent = anchor?.Indent ?? 2;
        var at = anchor is null ? _lines.Count : anchor.FirstLine + anchor.LineCount;
        var name = UniqueName(baseName);
        var pad = new string(' ', indent);
        var transform = $"{pad}  transform: {{ position: [{Vector(position, _decimals)}]" +
                        (Normalize(yaw) != 0f ? $", rotation: [0, {Number(Normalize(yaw), _decimals)}, 0] }}" : " }");
        _lines.InsertRange(at, [$"{pad}- instance: {template}", NameLine(indent, name), transform]);
        Parse();
        return Find(name)!;
    }

    /// <summary>A name not taken yet: <paramref name="baseName"/> with the lowest free number after the ones in use.</summary>
    public string UniqueName(string baseName)
    {
        var stem = TrailingNumber().Replace(baseName, "");
        var taken = new HashSet<string>(_elements.Select(e => e.Name ?? ""), StringComparer.Ordinal);
        // A name without a number counts as the first of its kind.
        var next = 1 + _elements.Select(e => e.Name == stem ? 1 : e.Name is { } n && n.StartsWith(stem + " ", StringComparison.Ordinal)
            && int.TryParse(n.AsSpan(stem.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : 0).DefaultIfEmpty(0).Max();
        while (taken.Contains($"{stem} {next}")) next++;
        return $"{stem} {next}";
    }

    private static string NameLine(int indent, string name) => $"{new string(' ', indent)}  name: {name}";

    // One pass over the lines: an element starts at "- instance: PATH" and owns the lines indented deeper than its
    // dash; comments and blank lines at its end belong to what follows.
    private void Parse()
    {
        var found = new List<PlacedElement>();
        for (var i = 0; i < _lines.Count; i++)
        {
            var m = InstanceLine().Match(_lines[i]);
            if (!m.Success) continue;
            var indent = m.Groups[1].Length;
            var last = i;
            for (var j = i + 1; j < _lines.Count; j++)
            {
                var line = _lines[j];
                var trimmed = line.TrimStart();
                if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
                if (line.Length - trimmed.Length <= indent) break;
                last = j;
            }
            int nameLine = -1, transformLine = -1;
            string? name = null;
            for (var j = i + 1; j <= last; j++)
            {
                var line = _lines[j];
                if (line.Length - line.TrimStart().Length != indent + 2) continue;
                if (NameField().Match(line) is { Success: true } n) { nameLine = j; name = n.Groups[1].Value.Trim().Trim('"'); }
                else if (line.TrimStart().StartsWith("transform: {", StringComparison.Ordinal)) transformLine = j;
            }
            if (transformLine < 0) continue;
            var t = _lines[transformLine];
            var position = ReadArray(t, "position") ?? Vector3.Zero;
            found.Add(new PlacedElement(m.Groups[2].Value.Trim(), name, indent, i, last - i + 1, nameLine, transformLine,
                position, ReadArray(t, "rotation") ?? Vector3.Zero, DecimalsOf(t)));
        }
        _elements = found;
    }

    private int GuessDecimals()
    {
        var fixedTwo = _elements.Count(e => e.Decimals == 2);
        return fixedTwo * 2 > _elements.Count ? 2 : -1;
    }

    // A transform written with a fixed number of decimals (0.00) keeps writing them; else numbers are written short.
    private static int? DecimalsOf(string line)
    {
        var m = ArrayPattern("position").Match(line);
        if (!m.Success) return null;
        var parts = m.Groups[1].Value.Split(',');
        var decimals = parts.Select(p => p.Trim()).Select(p => p.Contains('.') ? p.Length - p.IndexOf('.') - 1 : 0).ToArray();
        return decimals.All(d => d == decimals[0]) && decimals[0] > 0 ? decimals[0] : -1;
    }

    private static Vector3? ReadArray(string line, string key)
    {
        var m = ArrayPattern(key).Match(line);
        if (!m.Success) return null;
        var parts = m.Groups[1].Value.Split(',');
        if (parts.Length != 3) return null;
        var v = new float[3];
        for (var k = 0; k < 3; k++)
            if (!float.TryParse(parts[k].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v[k])) return null;
        return new Vector3(v[0], v[1], v[2]);
    }

    private static string ReplaceArray(string line, string key, Vector3 value, int decimals) =>
        ArrayPattern(key).Replace(line, $"{key}: [{Vector(value, decimals)}]", 1);

    private static string Vector(Vector3 v, int decimals) => $"{Number(v.X, decimals)}, {Number(v.Y, decimals)}, {Number(v.Z, decimals)}";

    private static string Number(float value, int decimals)
    {
        if (MathF.Abs(value) < 0.0005f) value = 0f;
        return decimals > 0 ? value.ToString("F" + decimals, CultureInfo.InvariantCulture) : MathF.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static float Normalize(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        return MathF.Abs(a - 360f) < 0.005f ? 0f : MathF.Round(a, 2);
    }

    private static Regex ArrayPattern(string key) => key == "position" ? PositionArray() : RotationArray();

    [GeneratedRegex(@"^(\s*)- instance:\s*(\S+)\s*$")]
    private static partial Regex InstanceLine();

    [GeneratedRegex(@"^\s*name:\s*(.+?)\s*$")]
    private static partial Regex NameField();

    [GeneratedRegex(@"position:\s*\[([^\]]*)\]")]
    private static partial Regex PositionArray();

    [GeneratedRegex(@"rotation:\s*\[([^\]]*)\]")]
    private static partial Regex RotationArray();

    [GeneratedRegex(@"\s+\d+$")]
    private static partial Regex TrailingNumber();
}

/// <summary>
/// A template instance placed in a level file: which template, its name, where its lines are, and where it stands
/// (position and Euler rotation as written).
/// </summary>
public sealed record PlacedElement(string Template, string? Name, int Indent, int FirstLine, int LineCount, int NameLine, int TransformLine,
    Vector3 Position, Vector3 Rotation, int? Decimals)
{
    /// <summary>The turn about the vertical axis, in degrees.</summary>
    public float Yaw => Rotation.Y;
}
