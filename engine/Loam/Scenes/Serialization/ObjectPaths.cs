using System.Globalization;
using System.Text;

namespace Loam.Scenes.Serialization;

/// <summary>
/// Paths to objects inside one file: names from a root down, separated by '/'. A segment "Name" is the first
/// sibling with that name, "Name[2]" the third, so objects that share a name can still be told apart.
/// </summary>
public static class ObjectPaths
{
    /// <summary>The object at <paramref name="path"/> under <paramref name="roots"/>, or null.</summary>
    public static SceneObject? Find(IReadOnlyList<SceneObject> roots, string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var parts = path.Split('/');
        if (!Split(parts[0], out var name, out var nth)) return null;
        SceneObject? current = null;
        var seen = 0;
        foreach (var r in roots)
        {
            if (r.Name != name) continue;
            if (seen++ == nth) { current = r; break; }
        }
        for (var i = 1; i < parts.Length && current is not null; i++) current = FindChild(current, parts[i]);
        return current;
    }

    /// <summary>The descendant of <paramref name="root"/> at a path relative to it ("" is the root itself), or null.</summary>
    public static SceneObject? FindBelow(SceneObject root, string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return root;
        var current = root;
        foreach (var part in relativePath.Split('/'))
        {
            current = FindChild(current, part);
            if (current is null) return null;
        }
        return current;
    }

    /// <summary>
    /// The path of <paramref name="obj"/> from one of <paramref name="roots"/>, or null when it is not under them or a
    /// name on the way cannot be written in a path.
    /// </summary>
    public static string? PathOf(SceneObject obj, IReadOnlyList<SceneObject> roots)
    {
        var root = obj.Transform.Root.SceneObject;
        var rootIndex = -1;
        for (var i = 0; i < roots.Count; i++)
            if (ReferenceEquals(roots[i], root)) { rootIndex = i; break; }
        if (rootIndex < 0) return null;
        var rootSegment = Segment(root.Name, CountBefore(roots, rootIndex, root.Name));
        if (rootSegment is null) return null;
        var relative = RelativePath(root, obj);
        return relative is null ? null : relative.Length == 0 ? rootSegment : rootSegment + "/" + relative;
    }

    /// <summary>The path of <paramref name="obj"/> relative to its ancestor <paramref name="root"/> ("" for the root), or null.</summary>
    public static string? RelativePath(SceneObject root, SceneObject obj)
    {
        var segments = new List<string>();
        for (var t = obj.Transform; !ReferenceEquals(t, root.Transform); t = t.Parent)
        {
            if (t.Parent is null) return null;
            var siblings = t.Parent.Children;
            var index = 0;
            for (var i = 0; i < siblings.Count && !ReferenceEquals(siblings[i], t); i++)
                if (siblings[i].SceneObject.Name == t.SceneObject.Name) index++;
            var s = Segment(t.SceneObject.Name, index);
            if (s is null) return null;
            segments.Add(s);
        }
        segments.Reverse();
        return string.Join('/', segments);
    }

    private static int CountBefore(IReadOnlyList<SceneObject> list, int index, string name)
    {
        var n = 0;
        for (var i = 0; i < index; i++) if (list[i].Name == name) n++;
        return n;
    }

    private static string? Segment(string name, int index)
    {
        if (name.Length == 0 || name.Contains('/') || name.EndsWith(']')) return null;
        return index == 0 ? name : new StringBuilder(name).Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']').ToString();
    }

    private static SceneObject? FindChild(SceneObject parent, string segment)
    {
        if (!Split(segment, out var name, out var nth)) return null;
        var seen = 0;
        foreach (var c in parent.Transform.Children)
        {
            if (c.SceneObject.Name != name) continue;
            if (seen++ == nth) return c.SceneObject;
        }
        return null;
    }

    private static bool Split(string segment, out string name, out int nth)
    {
        name = segment;
        nth = 0;
        if (!segment.EndsWith(']')) return segment.Length > 0;
        var open = segment.LastIndexOf('[');
        if (open <= 0 || !int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out nth)) return false;
        name = segment[..open];
        return true;
    }
}
