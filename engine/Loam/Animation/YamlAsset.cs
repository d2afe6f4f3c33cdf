/*
 * Parses YAML text into a node tree and turns its nodes into checked values. Load comes first and
 * keeps the root mapping of the first document. Callers then walk the tree by passing nodes to
 * Fields and Sequence, and hand the leaves to the typed readers, which go through String before
 * converting. Bad input ends in an AssetException built by Error, so a reader either returns a
 * usable value or throws.
 */
using System.Globalization;
using Loam.Assets;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Loam.Animation;

/// <summary>Reads one YAML asset file with errors that name the file, the line and the field.</summary>
internal sealed class YamlAsset
{
    private YamlAsset(string path) => Path = path;

    public string Path { get; }

    public YamlMappingNode Root { get; private set; } = new();

    public static YamlAsset Load(string path, string text)
    {
        var file = new YamlAsset(path);
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            // YAML errors can wrap one another. The line is taken from the outer exception, the
            // text from the innermost one.
            throw new AssetException(path, $"line {e.Start.Line}: {Inner(e).Message}", e);
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new AssetException(path, "line 1: expected a mapping of fields");
        file.Root = root;
        return file;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// expressions.
    /// </summary>
    public AssetException Error(YamlNode node, string field, string message) =>
        new(Path, $"line {node.Start.Line}, field '{field}': {message}");

    /// <summary>The fields of a mapping, each checked against the allowed names.</summary>
    public List<(string Name, YamlNode Key, YamlNode Value)> Fields(YamlNode node, string context, params string[] allowed)
    {
        if (node is not YamlMappingNode map) throw Error(node, context, "expected a mapping of fields");
        var list = new List<(string, YamlNode, YamlNode)>();
        var seen = new HashSet<string>();
        foreach (var (k, v) in map.Children)
        {
            var name = (k as YamlScalarNode)?.Value ?? throw Error(k, context, "field names must be plain words");
            // The comparison is case-sensitive, and the message lists the allowed names.
            if (Array.IndexOf(allowed, name) < 0)
                throw Error(k, name, $"unknown field (known in {context}: {string.Join(", ", allowed)})");
            if (!seen.Add(name)) throw Error(k, name, "given twice");
            list.Add((name, k, v));
        }
        return list;
    }

    public string String(YamlNode node, string field) =>
        node is YamlScalarNode { Value: { } s } ? s : throw Error(node, field, "expected a text value");

    public float Float(YamlNode node, string field)
    {
        var s = String(node, field);
        // Text such as "NaN", "Infinity" or the overflowing "1e99" parses but is not finite, so it
        // falls through to the spellings below and is refused. Only those spellings give infinity,
        // which a Keyframe slope can use for a step.
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        if (s is "inf" or ".inf" or "+.inf") return float.PositiveInfinity;
        if (s is "-inf" or "-.inf") return float.NegativeInfinity;
        throw Error(node, field, $"'{s}' is not a number");
    }

    public int Int(YamlNode node, string field)
    {
        var s = String(node, field);
        // Refuses "1.0" and values outside the int range, such as "3000000000".
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : throw Error(node, field, $"'{s}' is not a whole number");
    }

    public bool Bool(YamlNode node, string field) => String(node, field) switch
    {
        "true" or "True" or "yes" => true,
        "false" or "False" or "no" => false,
        var s => throw Error(node, field, $"'{s}' is not true or false"),
    };

    public YamlSequenceNode Sequence(YamlNode node, string field) =>
        node as YamlSequenceNode ?? throw Error(node, field, "expected a list");

    public T Enum<T>(YamlNode node, string field) where T : struct, System.Enum
    {
        // Compares names only, so a number like "0" is refused although Enum.Parse would take it.
        // For FadeMode, "fixedspeed" gives FixedSpeed, and the error offers "fixedSpeed,
        // fixedDuration".
        var s = String(node, field);
        foreach (var name in System.Enum.GetNames<T>())
            if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase)) return System.Enum.Parse<T>(name);
        throw Error(node, field, $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]))}");
    }

    private static Exception Inner(Exception e) => e.InnerException is YamlException inner ? Inner(inner) : e;
}
