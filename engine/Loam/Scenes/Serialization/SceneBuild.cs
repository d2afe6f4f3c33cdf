/*
 * Turns the YAML text of a scene or template into objects through a state machine that callers
 * drive with Step, in slices, or with Run, in one go. Parse checks the outline and flattens the
 * object tree into a list where parents come before their children; BuildObject takes that list
 * one entry at a time and puts field blocks on a second list, which SetFields works through last.
 * The phase, the cursor and both lists carry the work from one call to the next. Template throws
 * until the build is done, while Scene can be read earlier.
 */
using System.Globalization;
using System.Numerics;
using Loam.Assets;

namespace Loam.Scenes.Serialization;

/// <summary>
/// One scene or template file being turned into objects a piece at a time, so a load can spread over frames:
/// the text is parsed, then objects and components are made (no life-cycle calls), then field values are set once
/// every object exists, so references by path may point forward. The result is detached from any engine; a scene
/// is handed to the engine afterwards.
/// </summary>
public sealed class SceneBuild
{
    /// <summary>
    /// Flatten refuses a key that is not listed, so a misspelt one stops the load. A new key has to
    /// be added here and read in BuildObject.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "transform", "components", "children"];
    private static readonly string[] InstanceKeys = ["instance", "name", "tag", "layer", "active", "transform", "overrides", "children"];

    private readonly string _text;
    private readonly AssetDatabase _assets;
    private readonly LayerNames? _layers;
    private readonly Scene? _scene;
    private readonly ValueReader _reader;
    private readonly List<Pending> _objects = new();
    private readonly List<PendingFields> _fields = new();
    /// <summary>
    /// The file's top objects in file order. References are looked up from here and Template
    /// returns the first, so this list is kept when the other two are cleared.
    /// </summary>
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// 0 parses the text, 1 makes objects, 2 sets fields, 3 is done; it only moves forward.
    /// </summary>
    private int _phase;
    /// <summary>
    /// Next entry of _objects in phase 1 and of _fields in phase 2, set back to 0 in between.
    /// </summary>
    private int _cursor;
    private int _done;
    private int _total = 1;
    private int _fieldBlocks;

    private SceneBuild(string file, string text, AssetDatabase assets, LayerNames? layers, Scene? scene)
    {
        File = file;
        _text = text;
        _assets = assets;
        _layers = layers;
        _scene = scene;
        // The lookup runs when the reader asks for a path, not now, so it sees the roots added
        // since. Fields are read in phase 2, when the list is complete.
        _reader = new ValueReader(file, assets, path => ObjectPaths.Find(_roots, path));
    }

    /// <summary>Starts building the scene file <paramref name="file"/> (an asset path, used in messages) from <paramref name="text"/>.</summary>
    public static SceneBuild ForScene(string file, string text, AssetDatabase assets, LayerNames? layers = null, int buildIndex = -1) =>
        new(file, text, assets, layers, new Scene(Path.GetFileNameWithoutExtension(file), buildIndex) { SourcePath = file });

    /// <summary>Starts building the template file <paramref name="file"/> from <paramref name="text"/>: one detached root object.</summary>
    public static SceneBuild ForTemplate(string file, string text, AssetDatabase assets, LayerNames? layers = null) =>
        new(file, text, assets, layers, null);

    /// <summary>The file being read.</summary>
    public string File { get; }

    /// <summary>True once every object and value is in place.</summary>
    public bool IsDone => _phase == 3;

    /// <summary>Share of the work done, 0 to 1; 1 only when done.</summary>
    public float Progress => IsDone ? 1f : Math.Min(0.99f, (float)_done / _total);

    /// <summary>The scene being built (scene files only); complete when <see cref="IsDone"/>.</summary>
    public Scene Scene => _scene ?? throw new InvalidOperationException($"{File} is a template, not a scene.");

    /// <summary>The template's root object (template files only); complete when <see cref="IsDone"/>.</summary>
    public SceneObject Template => _scene is null && IsDone ? _roots[0] : throw new InvalidOperationException($"{File} is not a finished template.");

    /// <summary>Does up to <paramref name="budget"/> pieces of work (an object, or the fields of a component); true when done.</summary>
    public bool Step(int budget)
    {
        // Only real work uses up the budget; a change of phase does not. For an empty scene,
        // Step(1) parses and returns false, and the next Step(1) passes through phases 1 and 2 to
        // 3 and returns true. A budget of zero or less does nothing.
        while (budget > 0 && !IsDone)
        {
            switch (_phase)
            {
                case 0:
                    Parse();
                    _phase = 1;
                    break;
                case 1 when _cursor < _objects.Count:
                    BuildObject(_objects[_cursor++]);
                    break;
                case 1:
                    _cursor = 0;
                    _phase = 2;
                    continue;
                case 2 when _cursor < _fields.Count:
                    SetFields(_fields[_cursor++]);
                    break;
                default:
                    _phase = 3;
                    _objects.Clear();
                    _fields.Clear();
                    continue;
            }
            _done++;
            budget--;
        }
        return IsDone;
    }

    /// <summary>Builds everything that is left.</summary>
    public SceneBuild Run()
    {
        Step(int.MaxValue);
        return this;
    }

    private SceneFileException Error(DataNode node, string? field, string reason, Exception? inner = null) =>
        new(File, Yaml.Line(node), field, reason, inner);

    private SceneFileException Error(DataNode node, in FieldName field, string reason, Exception? inner = null) =>
        new(File, Yaml.Line(node), field.ToString(), reason, inner);

    /// <summary>
    /// Fills _objects and counts the work without making an object. Wrong keys in the object tree
    /// are thus reported before a template is loaded; the insides of transforms, components and
    /// overrides are checked when they are read.
    /// </summary>
    private void Parse()
    {
        var root = Yaml.Parse(_text, File);
        // An empty scene file is a scene without objects, and _total stays 1. A template has to
        // give a root, so there it is an error.
        if (root is null || Yaml.IsNull(root))
        {
            if (_scene is null) throw new SceneFileException(File, 1, null, "a template file needs a 'prefab' object");
            return;
        }
        if (root is not MappingNode top) throw Error(root, null, _scene is null ? "needs a mapping with 'prefab'" : "needs a mapping with 'objects'");
        var key = _scene is null ? "prefab" : "objects";
        foreach (var (k, v) in top.Children)
        {
            if (Yaml.KeyText(k) != key) throw Error(k, null, $"unknown key '{Yaml.KeyText(k)}' (a {(_scene is null ? "template" : "scene")} file holds '{key}')");
            if (_scene is null) Flatten(v, -1, -1);
            else if (!Yaml.IsNull(v))
            {
                if (v is not SequenceNode list) throw Error(v, "objects", "needs a list of objects");
                for (var i = 0; i < list.Children.Length; i++) Flatten(list.Children[i], -1, i);
            }
        }
        if (_scene is null && _objects.Count == 0) throw Error(top, null, "a template file needs a 'prefab' object");
        // One for the parse, one per object and one per block. Three objects with four components
        // make 8, so with the parse and the objects done Progress is 4 / 8 = 0.5. A component
        // without fields is counted but queues nothing, so _done can end below _total.
        _total = 1 + _objects.Count + _fieldBlocks;
    }

    /// <summary>Where an object sits in the file, for messages: "objects[2].children[0]", or "prefab" for a template's root.</summary>
    private string FlattenWhere(int parent, int listIndex)
    {
        // Climbs from parent to parent and writes the outermost part first. The second child of
        // the first top object has parent 0 and list index 1: its parent gives "objects[0]", and
        // the result is "objects[0].children[1]".
        if (parent < 0) return listIndex < 0 ? "prefab" : $"objects[{listIndex}]";
        var p = _objects[parent];
        return $"{FlattenWhere(p.Parent, p.ListIndex)}.children[{listIndex}]";
    }

    /// <summary>
    /// Adds the node, then its children, depth first. A with children B and C, followed by D, ends
    /// up as A, B, C, D, where B and C have parent 0. BuildObject relies on this order to find the
    /// parent already made.
    /// </summary>
    private void Flatten(DataNode node, int parent, int listIndex)
    {
        if (node is not MappingNode map) throw Error(node, FlattenWhere(parent, listIndex), "needs an object (a mapping with name, components, children …)");
        var index = _objects.Count;
        var isInstance = Yaml.Get(map, "instance") is not null;
        var allowed = isInstance ? InstanceKeys : ObjectKeys;
        foreach (var (k, _) in map.Children)
        {
            var name = Yaml.KeyText(k);
            if (name is null || Array.IndexOf(allowed, name) < 0)
                throw Error(k, FlattenWhere(parent, listIndex), isInstance
                    ? $"unknown key '{name}' on a template instance (use {string.Join(", ", InstanceKeys)})"
                    : $"unknown key '{name}' on an object (use {string.Join(", ", ObjectKeys)})");
        }
        _objects.Add(new Pending(map, parent, listIndex, isInstance));
        // Work counted up front so progress moves evenly: one piece per object and per block of fields.
        if (Yaml.Get(map, isInstance ? "overrides" : "components") is SequenceNode blocks) _fieldBlocks += blocks.Children.Length;
        if (Yaml.Get(map, "children") is { } children && !Yaml.IsNull(children))
        {
            if (children is not SequenceNode list) throw Error(children, FlattenWhere(parent, listIndex), "children needs a list of objects");
            for (var i = 0; i < list.Children.Length; i++) Flatten(list.Children[i], index, i);
        }
    }

    private void BuildObject(Pending p)
    {
        var parent = p.Parent >= 0 ? _objects[p.Parent].Object : null;
        var map = p.Node;
        var nameNode = Yaml.Get(map, "name");
        var name = nameNode is null ? null : Text(nameNode, "name");
        SceneObject obj;
        if (p.IsInstance)
        {
            var instanceNode = Yaml.Get(map, "instance")!;
            var path = Text(instanceNode, "instance");
            SceneObject template;
            try
            {
                // With the loader from SceneReader.RegisterTemplateLoader, a template that has to
                // be read is built to its end inside this call, so one piece of budget may cover a
                // whole file.
                template = _assets.Load<SceneObject>(path);
            }
            catch (AssetException e)
            {
                var reason = e.InnerException is SceneFileException inner ? $"template '{path}' cannot be read: {inner.Message}" : $"template {e.Message}";
                throw Error(instanceNode, Where(parent, name, "instance"), reason, e);
            }
            // The template itself has to stay as loaded, because SceneWriter later compares the
            // copy with it through InstanceOrigins.
            obj = ObjectCloner.Clone(template, parent is null ? _scene : null);
            if (name is not null) obj.Name = name;
            InstanceOrigins.Set(obj, path, template);
        }
        else
        {
            obj = new SceneObject(name ?? "Object", parent is null ? _scene : null);
        }
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        else _roots.Add(obj);
        p.Object = obj;
        var label = new FieldName(obj);

        // A missing key leaves the object's value alone, so an instance keeps what its clone came
        // with.
        if (Yaml.Get(map, "tag") is { } tag) obj.Tag = Text(tag, label.With(": ", "tag"));
        if (Yaml.Get(map, "layer") is { } layer) obj.Layer = ReadLayer(layer, label.With(": ", "layer"));
        if (Yaml.Get(map, "active") is { } active) obj.SetActive((bool)_reader.Read(active, typeof(bool), label.With(": ", "active"))!);
        if (Yaml.Get(map, "transform") is { } transform) ReadTransform(transform, obj, label.With(": ", "transform"));

        if (p.IsInstance)
        {
            // Overrides are applied before the children that the file adds to this instance exist,
            // as those come later in _objects. Their paths can reach the cloned objects but not
            // the added ones.
            if (Yaml.Get(map, "overrides") is { } overrides && !Yaml.IsNull(overrides))
            {
                var where = label.With(": ", "overrides");
                if (overrides is not SequenceNode list) throw Error(overrides, where, "needs a list of overrides");
                for (var i = 0; i < list.Children.Length; i++) ReadOverride(list.Children[i], obj, where.Item(i));
            }
        }
        else if (Yaml.Get(map, "components") is { } components && !Yaml.IsNull(components))
        {
            var where = label.With(": ", "components");
            if (components is not SequenceNode list) throw Error(components, where, "needs a list of components");
            for (var i = 0; i < list.Children.Length; i++) ReadComponent(list.Children[i], obj, where.Item(i));
        }
    }

    /// <summary>
    /// Keys may come in any order, so they are gathered first and the component is made once the
    /// type is known. The type needs a public constructor without parameters.
    /// </summary>
    private void ReadComponent(DataNode node, SceneObject obj, in FieldName where)
    {
        if (node is not MappingNode map) throw Error(node, where, "needs a mapping with type, enabled, fields");
        Type? type = null;
        MappingNode? fields = null;
        bool? enabled = null;
        foreach (var (k, v) in map.Children)
        {
            switch (Yaml.KeyText(k))
            {
                case "type":
                    var typeName = Text(v, where.Dot("type"));
                    type = ComponentTypes.Resolve(typeName, out var error) ?? throw Error(v, where.Dot("type"), error!);
                    break;
                case "enabled": enabled = (bool)_reader.Read(v, typeof(bool), where.Dot("enabled"))!; break;
                case "fields": fields = FieldsMap(v, where.Dot("fields")); break;
                default: throw Error(k, where, $"unknown key '{Yaml.KeyText(k)}' on a component (use type, enabled, fields)");
            }
        }
        if (type is null) throw Error(map, where, "a component needs a 'type'");
        var component = (Component)Activator.CreateInstance(type)!;
        SourceLines.Set(component, File, Yaml.Line(node));
        if (enabled == false) component.Enabled = false;
        obj.AttachWithoutStart(component);
        if (fields is not null) _fields.Add(new PendingFields(component, fields, new FieldName(obj).With(": ", type.Name)));
    }

    /// <summary>
    /// Changes one object inside the clone. Active, transform and enabled are applied now; fields
    /// wait for phase 2, as a reference in them may name an object not made yet.
    /// </summary>
    private void ReadOverride(DataNode node, SceneObject instance, in FieldName where)
    {
        if (node is not MappingNode map) throw Error(node, where, "needs a mapping with path, component, fields …");
        var target = instance;
        // Read ahead of the other keys because the loop below acts on the target as it meets them,
        // and 'path' need not stand first in the file. Without a path the target is the instance's
        // root.
        if (Yaml.Get(map, "path") is { } pathNode)
        {
            var path = Text(pathNode, where.Dot("path"));
            target = ObjectPaths.FindBelow(instance, path) ?? throw Error(pathNode, where.Dot("path"), $"the template has no object at '{path}'");
        }
        DataNode? componentNode = null, fieldsNode = null, enabledNode = null, indexNode = null;
        foreach (var (k, v) in map.Children)
        {
            switch (Yaml.KeyText(k))
            {
                case "path": break;
                case "active": target.SetActive((bool)_reader.Read(v, typeof(bool), where.Dot("active"))!); break;
                case "transform": ReadTransform(v, target, where.Dot("transform")); break;
                case "component": componentNode = v; break;
                case "index": indexNode = v; break;
                case "enabled": enabledNode = v; break;
                case "fields": fieldsNode = v; break;
                default: throw Error(k, where, $"unknown key '{Yaml.KeyText(k)}' on an override (use path, active, transform, component, index, enabled, fields)");
            }
        }
        // An override may change just the active state or the transform. Keys that only mean
        // something for a component are refused, not dropped.
        if (componentNode is null)
        {
            if ((fieldsNode ?? enabledNode ?? indexNode) is { } stray) throw Error(stray, where, "fields, enabled and index need a 'component'");
            return;
        }
        var typeName = Text(componentNode, where.Dot("component"));
        var type = ComponentTypes.Resolve(typeName, out var error) ?? throw Error(componentNode, where.Dot("component"), error!);
        var index = indexNode is null ? 0 : (int)_reader.Read(indexNode, typeof(int), where.Dot("index"))!;
        Component? component = null;
        // Counts, from 0, the components that are of the type or derive from it. With Image, Text,
        // Image, index 1 skips the first and takes the third. SceneWriter counts in the same way,
        // so both have to change together. An index with no match, a negative one included, leaves
        // null and fails below.
        var seen = 0;
        foreach (var c in target.Components)
            if (type.IsInstanceOfType(c) && seen++ == index) { component = c; break; }
        if (component is null) throw Error(componentNode, where.Dot("component"), $"'{target.Path}' has no {type.Name} component{(index > 0 ? $" number {index}" : "")}");
        if (enabledNode is not null) component.Enabled = (bool)_reader.Read(enabledNode, typeof(bool), where.Dot("enabled"))!;
        if (fieldsNode is not null && FieldsMap(fieldsNode, where.Dot("fields")) is { } fields)
            _fields.Add(new PendingFields(component, fields, new FieldName(target).With(": ", type.Name)));
    }

    private void SetFields(PendingFields f) => _reader.ReadMembers(f.Fields, f.Component, f.Label);

    /// <summary>
    /// Sets local values and leaves the parts that are not named, so an override can move an object
    /// without turning it.
    /// </summary>
    private void ReadTransform(DataNode node, SceneObject obj, in FieldName where)
    {
        if (Yaml.IsNull(node)) return;
        if (node is not MappingNode map) throw Error(node, where, "needs a mapping with position, rotation, scale");
        foreach (var (k, v) in map.Children)
        {
            switch (Yaml.KeyText(k))
            {
                case "position": obj.Transform.LocalPosition = (Vector3)_reader.Read(v, typeof(Vector3), where.Dot("position"))!; break;
                case "rotation": obj.Transform.LocalRotation = (Quaternion)_reader.Read(v, typeof(Quaternion), where.Dot("rotation"))!; break;
                case "scale": obj.Transform.LocalScale = (Vector3)_reader.Read(v, typeof(Vector3), where.Dot("scale"))!; break;
                default: throw Error(k, where, $"unknown key '{Yaml.KeyText(k)}' in a transform (use position, rotation, scale)");
            }
        }
    }

    /// <summary>
    /// A number is tried before a name, so text that parses as a number is never taken as a name.
    /// "-1" parses and is refused as out of range. Without a layer table a name finds nothing and
    /// is an error.
    /// </summary>
    private int ReadLayer(DataNode node, in FieldName where)
    {
        var s = Text(node, where);
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            return n is >= 0 and < LayerNames.Count ? n : throw Error(node, where, $"layer {n} is outside 0 to 31");
        var layer = _layers?.NameToLayer(s) ?? -1;
        return layer >= 0 ? layer : throw Error(node, where, $"no layer is named '{s}'");
    }

    /// <summary>
    /// Null stands for an empty block, which the callers treat as no fields.
    /// </summary>
    private MappingNode? FieldsMap(DataNode node, in FieldName where) =>
        Yaml.IsNull(node) ? null : node as MappingNode ?? throw Error(node, where, "needs a mapping of field names to values");

    /// <summary>
    /// Takes the scalar as written, so name: 12 gives "12". A null value is an error; a missing key
    /// is for the caller to handle.
    /// </summary>
    private string Text(DataNode node, in FieldName where) =>
        node is ScalarNode s && !Yaml.IsNull(node) ? s.Value : throw Error(node, where, "needs a text value");

    /// <summary>
    /// For an error raised before the object exists and has a path. With parent Group and no name
    /// it gives "Group/(instance): instance".
    /// </summary>
    private static string Where(SceneObject? parent, string? name, string key) =>
        $"{(parent is null ? "" : parent.Path + "/")}{name ?? "(instance)"}: {key}";

    /// <summary>
    /// One object waiting to be made. It is a class because BuildObject stores the made object in
    /// it and the children read it from there through the list; a struct would be changed as a
    /// copy.
    /// </summary>
    private sealed class Pending(MappingNode node, int parent, int listIndex, bool isInstance)
    {
        public MappingNode Node { get; } = node;
        public int Parent { get; } = parent;
        public int ListIndex { get; } = listIndex;
        public bool IsInstance { get; } = isInstance;
        public SceneObject? Object { get; set; }
    }

    private readonly record struct PendingFields(Component Component, MappingNode Fields, FieldName Label);
}
