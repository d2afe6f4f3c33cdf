using System.Runtime.CompilerServices;

namespace Loam.Scenes.Serialization;

/// <summary>
/// Remembers which objects were made as instances of a template file, so that a writer can put them back as
/// instances with overrides instead of spelling out every object. Held weakly: it never keeps an object alive.
/// </summary>
internal static class InstanceOrigins
{
    internal sealed record Origin(string Path, SceneObject Template);

    private static readonly ConditionalWeakTable<SceneObject, Origin> Table = new();

    public static void Set(SceneObject instanceRoot, string path, SceneObject template) =>
        Table.AddOrUpdate(instanceRoot, new Origin(path, template));

    public static Origin? Get(SceneObject obj) => Table.TryGetValue(obj, out var o) ? o : null;
}
