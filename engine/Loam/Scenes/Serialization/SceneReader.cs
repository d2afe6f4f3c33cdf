using Loam.Assets;

namespace Loam.Scenes.Serialization;

/// <summary>
/// Reads scene files (assets/scenes/*.yaml), template files (assets/prefabs/*.yaml) and the build list
/// (assets/scenes/build.yaml). Every problem is a <see cref="SceneFileException"/> naming the file, line and field.
/// </summary>
/// <remarks>
/// A scene file:
/// <code>
/// objects:
///   - name: Canvas
///     tag: Untagged
///     layer: UI                       # a number, or a name from the layer table
///     active: true
///     transform: { position: [0, 1, 0], rotation: [0, 90, 0], scale: [1, 1, 1] }   # rotation in Euler degrees
///     components:
///       - type: Image                 # short or full type name
///         enabled: true
///         fields: { color: "#FF8800", target: { ref: "Canvas/Panel", component: Image }, sprite: { asset: "sprites/a.png" } }
///     children: [ ... ]
///   - instance: prefabs/gate.yaml     # a copy of a template
///     name: Gate 1
///     transform: { position: [0, 0, 20] }
///     overrides:
///       - { path: "Saw", component: Pila, fields: { speed: 2 } }
///       - { path: "Glow", active: false }
///     children: [ ... ]               # added under the copy's root
/// </code>
/// A template file holds one object under <c>prefab:</c>; the build list holds <c>scenes:</c>, a list of scene paths.
/// </remarks>
public static class SceneReader
{
    /// <summary>Reads a whole scene file; the scene is built but not started.</summary>
    public static Scene ReadScene(string text, string file, AssetDatabase assets, LayerNames? layers = null, int buildIndex = -1) =>
        SceneBuild.ForScene(file, text, assets, layers, buildIndex).Run().Scene;

    /// <summary>Reads a template file into a detached root object.</summary>
    public static SceneObject ReadTemplate(string text, string file, AssetDatabase assets, LayerNames? layers = null) =>
        SceneBuild.ForTemplate(file, text, assets, layers).Run().Template;

    /// <summary>
    /// Lets <paramref name="assets"/> load templates: a <see cref="SceneObject"/> from a ".yaml" file. A template that
    /// contains an instance of itself, directly or through others, is an error rather than an endless load.
    /// </summary>
    public static void RegisterTemplateLoader(AssetDatabase assets, LayerNames? layers = null)
    {
        var loading = new HashSet<string>(StringComparer.Ordinal);
        assets.RegisterLoader<SceneObject>(".yaml", (db, path) =>
        {
            if (!loading.Add(path))
                throw new SceneFileException(path, 0, null, $"the template contains an instance of itself (through {string.Join(" → ", loading)})");
            try
            {
                return ReadTemplate(db.ReadText(path), path, db, layers);
            }
            finally
            {
                loading.Remove(path);
            }
        });
    }

    /// <summary>Reads a build list: <c>scenes:</c> followed by a list of scene paths.</summary>
    public static BuildList ReadBuildList(string text, string file)
    {
        var root = Yaml.Parse(text, file);
        if (root is null || Yaml.IsNull(root)) return BuildList.Empty;
        if (root is not MappingNode map) throw new SceneFileException(file, Yaml.Line(root), null, "needs a mapping with 'scenes'");
        var paths = new List<string>();
        foreach (var (k, v) in map.Children)
        {
            if (Yaml.KeyText(k) != "scenes") throw new SceneFileException(file, Yaml.Line(k), null, $"unknown key '{Yaml.KeyText(k)}' (a build list holds 'scenes')");
            if (Yaml.IsNull(v)) continue;
            if (v is not SequenceNode list) throw new SceneFileException(file, Yaml.Line(v), "scenes", "needs a list of scene paths");
            for (var i = 0; i < list.Children.Length; i++)
            {
                var item = list.Children[i];
                if (item is not ScalarNode { Value: { Length: > 0 } p } || Yaml.IsNull(item))
                    throw new SceneFileException(file, Yaml.Line(item), $"scenes[{i}]", "needs a scene path");
                if (paths.Contains(p)) throw new SceneFileException(file, Yaml.Line(item), $"scenes[{i}]", $"'{p}' is listed twice");
                paths.Add(p);
            }
        }
        return new BuildList(paths);
    }
}
