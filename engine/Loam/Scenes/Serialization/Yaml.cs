using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Loam.Scenes.Serialization;

/// <summary>A value of a data file with the line it starts on.</summary>
internal abstract class DataNode(int line)
{
    public int Line { get; } = line;

    /// <summary>How many values the node stands for with every alias in it expanded; 0 while it is still being read.</summary>
    public long Weight { get; set; }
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
    /// <summary>The items; filled in when the list closes.</summary>
    public DataNode[] Children { get; set; } = [];
}

/// <summary>A mapping, keys in file order.</summary>
internal sealed class MappingNode(int line) : DataNode(line)
{
    /// <summary>The entries; filled in when the mapping closes.</summary>
    public KeyValuePair<DataNode, DataNode>[] Children { get; set; } = [];
}

/// <summary>
/// Reads YAML through the parser's events into a small tree of <see cref="DataNode"/>s that keeps line numbers.
/// Tags are ignored (the declared field types decide what a value becomes); anchors and aliases are resolved.
/// A file is refused while it is read, before it costs much, when it nests deeper than <see cref="MaxDepth"/>, uses
/// more than <see cref="MaxAliases"/> aliases, an alias of a value that contains it, or stands for more than
/// <see cref="MaxValues"/> values once its aliases are expanded (what every reader of the tree walks).
/// </summary>
internal static class Yaml
{
    /// <summary>The deepest nesting of lists and mappings; shipped scenes stay far below.</summary>
    public const int MaxDepth = 200;

    /// <summary>The most aliases in one file.</summary>
    public const int MaxAliases = 10_000;

    /// <summary>The most values in one file, aliases counted at every use.</summary>
    public const long MaxValues = 1_000_000;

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

    /// <summary>
    /// The root value of the one document in <paramref name="text"/>, or null for an empty file. The tree is never
    /// changed once built, so the tree of the same text of the same file is read once per process and shared.
    /// </summary>
    public static DataNode? Parse(string text, string file) =>
        Assets.DecodedFiles.Get("yaml", file, text, t => new Parsed(new TreeBuilder(file).Build(t))).Root;

    private sealed record Parsed(DataNode? Root);

    /// <summary>
    /// Builds the tree from the parser's events. Items of open lists and mappings gather in buffers that are reused
    /// level by level and are copied out at exact size when the container closes, and repeated short texts (keys,
    /// type names, small numbers) share one string: a large scene keeps far fewer objects alive while it is read.
    /// </summary>
    private sealed class TreeBuilder(string file)
    {
        private const int ShareLength = 32;
        // Keys and type names repeat from the first objects on; a file full of distinct short texts stops adding here.
        private const int ShareCapacity = 1024;
        private readonly Dictionary<string, DataNode> _anchors = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> _shared = new(StringComparer.Ordinal);
        private readonly List<Open> _open = new();
        private readonly List<List<DataNode>> _itemBuffers = new();
        private readonly List<List<KeyValuePair<DataNode, DataNode>>> _entryBuffers = new();
        private int _itemDepth;
        private int _entryDepth;
        private int _aliases;
        private DataNode? _root;

        public DataNode? Build(string text)
        {
            var parser = new Parser(new StringReader(text));
            var documents = 0;
            try
            {
                while (parser.MoveNext())
                {
                    var ev = parser.Current!;
                    DataNode? node;
                    switch (ev)
                    {
                        case Scalar s:
                            node = new ScalarNode((int)ev.Start.Line, Share(s.Value), s.Style is ScalarStyle.Plain or ScalarStyle.Any) { Weight = 1 };
                            Anchor(s.Anchor, node);
                            break;
                        case SequenceStart ss:
                            Deeper(ev);
                            var seq = new SequenceNode((int)ev.Start.Line);
                            Anchor(ss.Anchor, seq);
                            _open.Add(new Open(seq, Items(_itemDepth++), null));
                            continue;
                        case MappingStart ms:
                            Deeper(ev);
                            var map = new MappingNode((int)ev.Start.Line);
                            Anchor(ms.Anchor, map);
                            _open.Add(new Open(map, null, Entries(_entryDepth++)));
                            continue;
                        case SequenceEnd:
                        {
                            var open = Pop();
                            var items = open.Items!;
                            long weight = 1;
                            foreach (var item in items) weight += item.Weight;
                            ((SequenceNode)open.Node).Children = items.ToArray();
                            items.Clear();
                            _itemDepth--;
                            node = Weighed(open.Node, weight);
                            break;
                        }
                        case MappingEnd:
                        {
                            var open = Pop();
                            var entries = open.Entries!;
                            long weight = 1;
                            foreach (var (k, v) in entries) weight += k.Weight + v.Weight;
                            ((MappingNode)open.Node).Children = entries.ToArray();
                            entries.Clear();
                            _entryDepth--;
                            node = Weighed(open.Node, weight);
                            break;
                        }
                        case AnchorAlias alias:
                            if (!_anchors.TryGetValue(alias.Value.Value, out node))
                                throw new SceneFileException(file, (int)ev.Start.Line, null, $"unknown alias '*{alias.Value.Value}'");
                            if (++_aliases > MaxAliases)
                                throw new SceneFileException(file, (int)ev.Start.Line, null, $"uses more than {MaxAliases} aliases");
                            if (node.Weight == 0)
                                throw new SceneFileException(file, (int)ev.Start.Line, null, $"the alias '*{alias.Value.Value}' is used inside the value it names");
                            break;
                        case DocumentStart:
                            if (++documents > 1) throw new SceneFileException(file, (int)ev.Start.Line, null, "holds more than one YAML document");
                            continue;
                        default:
                            continue;
                    }
                    Attach(node);
                }
            }
            catch (YamlException e)
            {
                throw new SceneFileException(file, (int)e.Start.Line, null, $"not valid YAML: {e.Message}", e);
            }
            catch (Exception e) when (e is not SceneFileException and not OutOfMemoryException)
            {
                // The parser fails on some damaged text with an error of its own state, not a YAML error: the
                // place is then the last value it read.
                var line = parser.Current is { } last ? (int)last.End.Line : 1;
                throw new SceneFileException(file, line, null, "not valid YAML: the text breaks off or is garbled here", e);
            }
            return _root;
        }

        private void Deeper(ParsingEvent ev)
        {
            if (_open.Count >= MaxDepth)
                throw new SceneFileException(file, (int)ev.Start.Line, null, $"nests lists and mappings deeper than {MaxDepth} levels");
        }

        // A container's weight is known when it closes; past the limit the file is refused there, while its
        // aliases are still shared references and nothing has been expanded.
        private DataNode Weighed(DataNode node, long weight)
        {
            if (weight > MaxValues)
                throw new SceneFileException(file, node.Line, null, $"stands for more than {MaxValues} values (aliases counted at every use)");
            node.Weight = weight;
            return node;
        }

        private string Share(string value)
        {
            if (value.Length > ShareLength) return value;
            if (_shared.TryGetValue(value, out var shared)) return shared;
            if (_shared.Count < ShareCapacity) _shared.Add(value, value);
            return value;
        }

        private void Anchor(AnchorName name, DataNode node)
        {
            if (!name.IsEmpty) _anchors[name.Value] = node;
        }

        private Open Pop()
        {
            var open = _open[^1];
            _open.RemoveAt(_open.Count - 1);
            return open;
        }

        private List<DataNode> Items(int depth)
        {
            if (depth == _itemBuffers.Count) _itemBuffers.Add(new List<DataNode>());
            return _itemBuffers[depth];
        }

        private List<KeyValuePair<DataNode, DataNode>> Entries(int depth)
        {
            if (depth == _entryBuffers.Count) _entryBuffers.Add(new List<KeyValuePair<DataNode, DataNode>>());
            return _entryBuffers[depth];
        }

        private void Attach(DataNode node)
        {
            if (_open.Count == 0)
            {
                _root = node;
                return;
            }
            var top = _open[^1];
            if (top.Items is { } items)
            {
                items.Add(node);
                return;
            }
            if (top.Key is not { } key)
            {
                _open[^1] = top with { Key = node };
                return;
            }
            var entries = top.Entries!;
            if (key is ScalarNode ks)
                foreach (var (k, _) in entries)
                    if (k is ScalarNode other && other.Value == ks.Value)
                        throw new SceneFileException(file, key.Line, null, $"the key '{ks.Value}' appears twice in one mapping");
            entries.Add(new(key, node));
            _open[^1] = top with { Key = null };
        }

        /// <summary>A list or mapping being read: its items, or its entries and the key waiting for its value.</summary>
        private readonly record struct Open(DataNode Node, List<DataNode>? Items, List<KeyValuePair<DataNode, DataNode>>? Entries)
        {
            public DataNode? Key { get; init; }
        }
    }
}
