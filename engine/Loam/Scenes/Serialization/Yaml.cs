using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Loam.Scenes.Serialization;

/// <summary>Small helpers over the YAML representation model that keep line numbers at hand.</summary>
internal static class Yaml
{
    public static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>A plain (unquoted) empty, "~" or "null" scalar; quoted text is never null.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s &&
        (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    public static string? KeyText(YamlNode key) => (key as YamlScalarNode)?.Value;

    /// <summary>Finds the value of <paramref name="key"/> in <paramref name="map"/>, or null.</summary>
    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }
}
