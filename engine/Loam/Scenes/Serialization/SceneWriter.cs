/*
 * Builds a YAML tree for a scene or a template and saves it as text, leaving out values equal to a
 * baseline. A Writer per call walks the objects: Object first tries Instance, which pairs a copy
 * with its template through Match and writes only the differences, and falls back to the full form
 * when that gives null. Header, TransformNode and Fields serve both forms, with the template's
 * part or a default as the baseline. What is written has to agree with how SceneBuild reads keys,
 * paths, layers and component indexes.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Loam.Assets;
using YamlDotNet.RepresentationModel;

namespace Loam.Scenes.Serialization;

/// <summary>
/// Writes scenes and templates back to the text that <see cref="SceneReader"/> reads: reading the result gives the
/// same objects and values. Only values that differ from a new component's are written; objects made from a
/// template are written as instances with overrides when their shape still matches the template, in full otherwise.
/// </summary>
public static class SceneWriter
{
    /// <summary>
    /// One component per type, the baseline for its fields, shared by later writes and possibly by
    /// several threads. It is not attached to an object here, and code that gets it must only read
    /// it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Component> Defaults = new();

    /// <summary>The text of a scene file for <paramref name="scene"/>.</summary>
    public static string WriteScene(Scene scene, AssetDatabase assets, LayerNames? layers = null, string? file = null)
    {
        file ??= scene.SourcePath ?? scene.Name + ".yaml";
        var w = new Writer(file, assets, layers, scene.Roots);
        var list = new YamlSequenceNode();
        foreach (var root in scene.Roots) list.Add(w.Object(root));
        return Save(new YamlMappingNode(ValueWriter.Plain("objects"), list));
    }

    /// <summary>The text of a template file for the detached object <paramref name="root"/>.</summary>
    public static string WriteTemplate(SceneObject root, AssetDatabase assets, LayerNames? layers = null, string? file = null)
    {
        file ??= (assets.TryGetPath(root, out var p) ? p : root.Name + ".yaml");
        var w = new Writer(file, assets, layers, [root]);
        return Save(new YamlMappingNode(ValueWriter.Plain("prefab"), w.Object(root)));
    }

    private static string Save(YamlNode root)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        new YamlStream(new YamlDocument(root)).Save(text, assignAnchors: false);
        var s = text.ToString();
        // The stream ends each document with an explicit end marker; a file holds only one.
        if (s.EndsWith("...\n", StringComparison.Ordinal)) s = s[..^4];
        else if (s.EndsWith("...\r\n", StringComparison.Ordinal)) s = s[..^5];
        return s;
    }

    private static Component DefaultOf(Type type) => Defaults.GetOrAdd(type, static t => (Component)Activator.CreateInstance(t)!);

    private sealed class Writer(string file, AssetDatabase assets, LayerNames? layers, IReadOnlyList<SceneObject> roots)
    {
        private readonly ValueWriter _values = new(file, assets, roots);

        public YamlMappingNode Object(SceneObject o)
        {
            if (InstanceOrigins.Get(o) is { } origin && Instance(o, origin) is { } instance) return instance;
            var map = new YamlMappingNode();
            map.Add(ValueWriter.Plain("name"), ValueWriter.Text(o.Name));
            Header(map, o, null);
            if (TransformNode(o.Transform, null) is { } t) map.Add(ValueWriter.Plain("transform"), t);
            var components = new YamlSequenceNode();
            foreach (var c in o.Components)
                if (!c.IsDestroyRequested) components.Add(ComponentNode(c));
            if (components.Children.Count > 0) map.Add(ValueWriter.Plain("components"), components);
            Children(map, o, 0);
            return map;
        }

        /// <summary>
        /// Writes what differs from the baseline. A plain object has none and is compared with tag
        /// "Untagged", layer 0 and active.
        /// </summary>
        private void Header(YamlMappingNode map, SceneObject o, SceneObject? baseline)
        {
            if (o.Tag != (baseline?.Tag ?? "Untagged")) map.Add(ValueWriter.Plain("tag"), ValueWriter.Text(o.Tag));
            if (o.Layer != (baseline?.Layer ?? 0))
            {
                // A layer named "3" would be read back as number 3, since SceneBuild.ReadLayer
                // tries a number first, so the layer's own number is written instead. The same
                // goes for a layer without a name or a missing table.
                var name = layers?.LayerToName(o.Layer);
                map.Add(ValueWriter.Plain("layer"), name is not null && !int.TryParse(name, out _) ? ValueWriter.Text(name) : ValueWriter.Plain(o.Layer.ToString(CultureInfo.InvariantCulture)));
            }
            if (o.ActiveSelf != (baseline?.ActiveSelf ?? true)) map.Add(ValueWriter.Plain("active"), ValueWriter.Plain(o.ActiveSelf ? "true" : "false"));
        }

        /// <summary>
        /// Starts at from, so an instance lists just the children added after the template's own:
        /// with two in the template and three in the copy, only index 2 is written. Each child goes
        /// through Object and may be an instance itself.
        /// </summary>
        private void Children(YamlMappingNode map, SceneObject o, int from)
        {
            if (o.Transform.ChildCount <= from) return;
            var children = new YamlSequenceNode();
            for (var i = from; i < o.Transform.ChildCount; i++) children.Add(Object(o.GetChild(i)));
            map.Add(ValueWriter.Plain("children"), children);
        }

        /// <summary>
        /// Compares each part exactly and on its own, so an unchanged part stays out and the reader
        /// leaves it alone. Null tells the caller to drop the key.
        /// </summary>
        private static YamlMappingNode? TransformNode(Transform t, Transform? baseline)
        {
            var map = new YamlMappingNode { Style = YamlDotNet.Core.Events.MappingStyle.Flow };
            var p = baseline?.LocalPosition ?? Vector3.Zero;
            var r = baseline?.LocalRotation ?? Quaternion.Identity;
            var s = baseline?.LocalScale ?? Vector3.One;
            if (t.LocalPosition != p) map.Add(ValueWriter.Plain("position"), ValueWriter.Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z));
            if (t.LocalRotation != r) map.Add(ValueWriter.Plain("rotation"), ValueWriter.Euler(t.LocalRotation));
            if (t.LocalScale != s) map.Add(ValueWriter.Plain("scale"), ValueWriter.Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z));
            return map.Children.Count > 0 ? map : null;
        }

        private YamlMappingNode ComponentNode(Component c)
        {
            var type = c.GetType();
            var map = new YamlMappingNode();
            map.Add(ValueWriter.Plain("type"), ValueWriter.Plain(ComponentTypes.NameOf(type)));
            if (!c.Enabled) map.Add(ValueWriter.Plain("enabled"), ValueWriter.Plain("false"));
            var fields = Fields(c, DefaultOf(type), null, $"{c.SceneObject.Path}: {type.Name}");
            if (fields is not null) map.Add(ValueWriter.Plain("fields"), fields);
            return map;
        }

        /// <summary>
        /// Null when nothing differs. The members of c's type are read from both components, so the
        /// baseline has to be of the same type; DefaultOf and Match see to that. For an instance,
        /// copies maps the template's objects to the copy's, so a reference to a child of the
        /// template can be matched with one to the copied child.
        /// </summary>
        private YamlMappingNode? Fields(Component c, Component baseline, IReadOnlyDictionary<object, object>? copies, string label)
        {
            YamlMappingNode? fields = null;
            foreach (var m in SerializedFields.Of(c.GetType()))
            {
                var value = m.GetValue(c);
                if (ValueComparer.Same(value, m.GetValue(baseline), copies)) continue;
                fields ??= new YamlMappingNode();
                fields.Add(ValueWriter.Plain(m.Name), _values.Write(value, m.Type, $"{label}.{m.Name}"));
            }
            return fields;
        }

        /// <summary>The instance form of <paramref name="o"/>, or null when it no longer has its template's shape.</summary>
        private YamlMappingNode? Instance(SceneObject o, InstanceOrigins.Origin origin)
        {
            var template = origin.Template;
            var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(SceneObject Template, SceneObject Copy)>();
            // Has to finish before Fields is called, because a field may refer to an object later
            // in the tree and needs the full map. On false the half-filled collections are
            // dropped.
            if (!Match(template, o, isRoot: true, copies, pairs)) return null;
            var map = new YamlMappingNode();
            map.Add(ValueWriter.Plain("instance"), ValueWriter.Text(origin.Path));
            if (o.Name != template.Name) map.Add(ValueWriter.Plain("name"), ValueWriter.Text(o.Name));
            Header(map, o, template);
            if (TransformNode(o.Transform, template.Transform) is { } t) map.Add(ValueWriter.Plain("transform"), t);
            var overrides = new YamlSequenceNode();
            foreach (var (tObj, cObj) in pairs)
            {
                var path = ObjectPaths.RelativePath(o, cObj);
                // A name that is empty, holds '/' or ends in ']' cannot be written in a path, so
                // the whole object is written in full instead.
                if (path is null) return null;
                // The root's active state and transform already stand on the instance itself.
                if (!ReferenceEquals(cObj, o))
                {
                    var entry = new YamlMappingNode { Style = YamlDotNet.Core.Events.MappingStyle.Flow };
                    if (cObj.ActiveSelf != tObj.ActiveSelf) entry.Add(ValueWriter.Plain("active"), ValueWriter.Plain(cObj.ActiveSelf ? "true" : "false"));
                    if (TransformNode(cObj.Transform, tObj.Transform) is { } ct) entry.Add(ValueWriter.Plain("transform"), ct);
                    // The differences are gathered first, so that an object without any gets no
                    // entry; the path is then put in front of them.
                    if (entry.Children.Count > 0)
                    {
                        var withPath = new YamlMappingNode { Style = YamlDotNet.Core.Events.MappingStyle.Flow };
                        withPath.Add(ValueWriter.Plain("path"), ValueWriter.Text(path));
                        foreach (var (k, v) in entry.Children) withPath.Add(k, v);
                        overrides.Add(withPath);
                    }
                }
                // Match has checked that both lists have the same length and the same types in
                // order, so one index serves both.
                var tComps = Live(tObj);
                var cComps = Live(cObj);
                for (var i = 0; i < cComps.Count; i++)
                {
                    var cc = cComps[i];
                    var type = cc.GetType();
                    var fields = Fields(cc, tComps[i], copies, $"{cObj.Path}: {type.Name}");
                    var enabledChanged = cc.Enabled != tComps[i].Enabled;
                    if (fields is null && !enabledChanged) continue;
                    var entry = new YamlMappingNode();
                    if (path.Length > 0) entry.Add(ValueWriter.Plain("path"), ValueWriter.Text(path));
                    entry.Add(ValueWriter.Plain("component"), ValueWriter.Plain(ComponentTypes.NameOf(type)));
                    // Counts as SceneBuild.ReadOverride does, where a derived type also matches.
                    // With Base, Derived, Base, the third component gets index 2. Index 0 is the
                    // reader's default and is left out.
                    var index = 0;
                    for (var j = 0; j < i; j++) if (type.IsInstanceOfType(cComps[j])) index++;
                    if (index > 0) entry.Add(ValueWriter.Plain("index"), ValueWriter.Plain(index.ToString(CultureInfo.InvariantCulture)));
                    if (enabledChanged) entry.Add(ValueWriter.Plain("enabled"), ValueWriter.Plain(cc.Enabled ? "true" : "false"));
                    if (fields is not null) entry.Add(ValueWriter.Plain("fields"), fields);
                    overrides.Add(entry);
                }
            }
            if (overrides.Children.Count > 0) map.Add(ValueWriter.Plain("overrides"), overrides);
            Children(map, o, template.Transform.ChildCount);
            return map;
        }

        private static List<Component> Live(SceneObject o)
        {
            var list = new List<Component>(o.Components.Count);
            foreach (var c in o.Components) if (!c.IsDestroyRequested) list.Add(c);
            return list;
        }

        /// <summary>
        /// Walks both trees side by side, fills copies and pairs from the root down, and stops at
        /// the first difference that overrides cannot express. Active state, transform and fields
        /// are not compared, since overrides can carry them.
        /// </summary>
        private static bool Match(SceneObject t, SceneObject o, bool isRoot, Dictionary<object, object> copies, List<(SceneObject, SceneObject)> pairs)
        {
            copies[t] = o;
            copies[t.Transform] = o.Transform;
            pairs.Add((t, o));
            var tc = Live(t);
            var oc = Live(o);
            if (tc.Count != oc.Count) return false;
            for (var i = 0; i < tc.Count; i++)
            {
                if (tc[i].GetType() != oc[i].GetType()) return false;
                copies[tc[i]] = oc[i];
            }
            // Overrides have no keys for name, tag, layer or children, so below the root these
            // have to agree. The root has its own keys and may have extra children at the end:
            // with two in the template, a copy with three passes and a copy with one fails on the
            // next line.
            if (!isRoot && (t.Name != o.Name || t.Tag != o.Tag || t.Layer != o.Layer || t.Transform.ChildCount != o.Transform.ChildCount)) return false;
            if (o.Transform.ChildCount < t.Transform.ChildCount) return false;
            for (var i = 0; i < t.Transform.ChildCount; i++)
                if (!Match(t.GetChild(i), o.GetChild(i), false, copies, pairs)) return false;
            return true;
        }
    }
}
