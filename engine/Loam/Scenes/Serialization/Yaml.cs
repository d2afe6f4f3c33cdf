using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Loam.Scenes.Serialization;

/// <summary>A value of a data file with the line it starts on.</summary>
internal abstract class DataNode(int line)
{
    public int Line { get; } = line;
}

/// <summary>A text value; <see cref="Plain"/> when it was written without quotes.</summary>
internal sealed class ScalarNode(int line, string value, bool plain) : DataNode(line)
{
    public string Value { get; } = value;
    public bool Plain { get; } = plain;
}

/// <summary>A list.</summary>
internal sealed class SequenceNode(int line) : DataNode(line)
{
    public List<DataNode> Children { get; } = new();
}

/// <summary>A mapping, keys in file order.</summary>
internal sealed class MappingNode(int line) : DataNode(line)
{
    public List<KeyValuePair<DataNode, DataNode>> Children { get; } = new();
}

/// <summary>
/// Reads YAML through the parser's events into a small tree of <see cref="DataNode"/>s that keeps line numbers.
/// Tags are ignored (the declared field types decide what a value becomes); anchors and aliases are resolved.
/// </summary>
internal static class Yaml
{
    public static int Line(DataNode node) => node.Line;

    /// <summary>A plain (unquoted) empty, "~" or "null" scalar; quoted text is never null.</summary>
    public static bool IsNull(DataNode node) =>
        node is ScalarNode { Plain: true } s && s.Value is "" or "~" or "null" or "Null" or "NULL";

    public static string? KeyText(DataNode key) => (key as ScalarNode)?.Value;

    /// <summary>Finds the value of <paramref name="key"/> in <paramref name="map"/>, or null.</summary>
    public static DataNode? Get(MappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is ScalarNode s && s.Value == key) return v;
        return null;
    }

    /// <summary>The root value of the one document in <paramref name="text"/>, or null for an empty file.</summary>
    public static DataNode? Parse(string text, string file)
    {
        var parser = new Parser(new StringReader(text));
        var anchors = new Dictionary<string, DataNode>(StringComparer.Ordinal);
        var stack = new Stack<DataNode>();
        var pendingKey = new Stack<DataNode?>();
        DataNode? root = null;
        var documents = 0;
        try
        {
            while (parser.MoveNext())
            {
                var ev = parser.Current!;
                DataNode? node = null;
                var line = (int)ev.Start.Line;
                switch (ev)
                {
                    case DocumentStart:
                        if (++documents > 1) throw new SceneFileException(file, line, null, "holds more than one YAML document");
                        continue;
                    case Scalar s:
                        node = new ScalarNode(line, s.Value, s.Style is ScalarStyle.Plain or ScalarStyle.Any);
                        Anchor(s.Anchor, node);
                        break;
                    case SequenceStart ss:
                        var seq = new SequenceNode(line);
                        Anchor(ss.Anchor, seq);
                        stack.Push(seq);
                        continue;
                    case MappingStart ms:
                        var map = new MappingNode(line);
                        Anchor(ms.Anchor, map);
                        stack.Push(map);
                        pendingKey.Push(null);
                        continue;
                    case SequenceEnd:
                        node = stack.Pop();
                        break;
                    case MappingEnd:
                        node = stack.Pop();
                        pendingKey.Pop();
                        break;
                    case AnchorAlias alias:
                        if (!anchors.TryGetValue(alias.Value.Value, out node))
                            throw new SceneFileException(file, line, null, $"unknown alias '*{alias.Value.Value}'");
                        break;
                    default:
                        continue;
                }
                Attach(node, line);
            }
        }
        catch (YamlException e)
        {
            throw new SceneFileException(file, (int)e.Start.Line, null, $"not valid YAML: {e.Message}", e);
        }
        return root;

        void Anchor(AnchorName name, DataNode node)
        {
            if (!name.IsEmpty) anchors[name.Value] = node;
        }

        void Attach(DataNode node, int line)
        {
            if (stack.Count == 0) { root = node; return; }
            switch (stack.Peek())
            {
                case SequenceNode seq:
                    seq.Children.Add(node);
                    break;
                case MappingNode map:
                    var key = pendingKey.Pop();
                    if (key is null) { pendingKey.Push(node); break; }
                    if (key is ScalarNode ks)
                        foreach (var (k, _) in map.Children)
                            if (k is ScalarNode other && other.Value == ks.Value)
                                throw new SceneFileException(file, key.Line, null, $"the key '{ks.Value}' appears twice in one mapping");
                    map.Children.Add(new(key, node));
                    pendingKey.Push(null);
                    break;
            }
        }
    }
}
