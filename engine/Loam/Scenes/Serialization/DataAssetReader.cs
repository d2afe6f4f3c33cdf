using System.Reflection;
using Loam.Assets;

namespace Loam.Scenes.Serialization;

/// <summary>
/// Reads <see cref="DataAsset"/> files: a mapping with <c>type</c> (a concrete data-asset type of the project, by
/// short or full name) and <c>fields</c> (its data members, written as in scene files). Objects cannot be referred
/// to by path in a data file, only assets. Every problem is a <see cref="SceneFileException"/> naming the file,
/// line and field.
/// </summary>
public static class DataAssetReader
{
    private static readonly Dictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>Lets <paramref name="assets"/> load data assets from ".yaml" files.</summary>
    public static void Register(AssetDatabase assets) =>
        assets.RegisterLoader<DataAsset>(".yaml", static (db, path) => Read(db.ReadText(path), path, db));

    /// <summary>Reads the data asset in <paramref name="text"/>, the contents of <paramref name="file"/>.</summary>
    public static DataAsset Read(string text, string file, AssetDatabase assets)
    {
        var root = Yaml.Parse(text, file);
        if (root is not MappingNode map)
            throw new SceneFileException(file, root is null ? 0 : Yaml.Line(root), null, "a data asset needs a mapping with 'type' and 'fields'");

        DataNode? typeNode = null;
        MappingNode? fields = null;
        foreach (var (k, v) in map.Children)
        {
            switch (Yaml.KeyText(k))
            {
                case "type": typeNode = v; break;
                case "fields":
                    if (Yaml.IsNull(v)) break;
                    fields = v as MappingNode ?? throw new SceneFileException(file, Yaml.Line(v), "fields", "needs a mapping of field names to values");
                    break;
                default: throw new SceneFileException(file, Yaml.Line(k), null, $"unknown key '{Yaml.KeyText(k)}' (a data asset holds 'type' and 'fields')");
            }
        }
        if (typeNode is not ScalarNode { Value: { Length: > 0 } typeName })
            throw new SceneFileException(file, typeNode is null ? Yaml.Line(map) : Yaml.Line(typeNode), "type", "needs the name of a data-asset type");
        var type = Resolve(typeName) ?? throw new SceneFileException(file, Yaml.Line(typeNode), "type", $"'{typeName}' is not a data-asset type of the project");

        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.Name = Path.GetFileNameWithoutExtension(file);
        if (fields is not null)
            new ValueReader(file, assets, static _ => null).ReadMembers(fields, asset, type.Name);
        return asset;
    }

    /// <summary>The concrete data-asset type named <paramref name="name"/> (short or full name), or null.</summary>
    public static Type? Resolve(string name)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var cached) && cached is not null) return cached;
            var found = Find(name);
            if (found is null)
            {
                // The game's assembly may not be loaded yet when its first data file is read.
                foreach (var n in new[] { "Bramble", "Graft" })
                {
                    try { Assembly.Load(new AssemblyName(n)); }
                    catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
                }
                found = Find(name);
            }
            ByName[name] = found;
            return found;
        }
    }

    private static Type? Find(string name)
    {
        Type? match = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !ComponentTypes.IsProjectAssembly(asm)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(DataAsset).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                if (t.FullName == name) return t;
                if (t.Name == name) match ??= t;
            }
        }
        return match;
    }
}
